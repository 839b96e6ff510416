using Quarrow.Engine.Content;
using Quarrow.Tools.Fuzz;

namespace Quarrow.Game.Tests.Ads;

/// <summary>A short seeded sample of tools/Fuzz over every parser: no input may end in anything but a reading or a documented refusal.</summary>
public class ParserFuzzSampleTests
{
    [Fact]
    public void Every_parser_reads_or_refuses_a_sample_of_mutated_content()
    {
        var scratch = Directory.CreateTempSubdirectory("quarrow-fuzz-").FullName;
        try
        {
            var faults = new List<string>();
            long accepted = 0;
            foreach (var target in Targets.All(ContentStore.FindDefault(), scratch))
            {
                var run = new FuzzRun(target);
                run.Run(seed: 12, count: 200);
                faults.AddRange(run.Faults.Select(f => f.ToString()));
                Assert.True(run.Refused > 0 && run.Accepted + run.Refused + run.Faulty == run.Inputs, run.ToString());
                accepted += run.Accepted;
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            // A sample that never gets past the readers' checks proves little.
            Assert.True(accepted > 100, $"{accepted} inputs accepted");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
