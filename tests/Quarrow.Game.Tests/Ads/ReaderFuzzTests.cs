using Quarrow.Game.Ads;
using Quarrow.Tools.Fuzz;

namespace Quarrow.Game.Tests.Ads;

/// <summary>A short seeded sample of the readers' fuzzers (tools/Fuzz runs the long ones).</summary>
public class ReaderFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Generated_bridge_messages_are_read_or_refused_by_the_reader_and_a_refused_one_changes_nothing(int seed)
    {
        var fuzz = new MessageFuzz();
        fuzz.Run(seed, 3000);
        // The sample reaches every outcome, or it would prove little.
        Assert.True(fuzz.Read > 0 && fuzz.Refused > 0 && fuzz.Empty > 0 && fuzz.Rewards > 0, fuzz.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Generated_switch_replies_are_read_or_refused_by_the_reader_and_a_refused_one_changes_no_flag(int seed)
    {
        var fuzz = new SwitchReplyFuzz();
        try
        {
            fuzz.Run(seed, 3000);
        }
        finally
        {
            Const.ResetSwitchFlags();
        }
        Assert.True(fuzz.Applied > 0 && fuzz.Changing > 0 && fuzz.Refused > 0, fuzz.ToString());
    }
}
