using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Animation;

/// <summary>Sprites by name and a controller loaded from a JSON text, as content would give them.</summary>
internal static class AnimatorFixture
{
    public static readonly Dictionary<string, Sprite> Sprites = Enumerable.Range(0, 8)
        .SelectMany(i => new[] { $"walk_{i}", $"door_{i}" })
        .ToDictionary(n => n, n => new Sprite(n, 16, 16));

    public static AnimatorController Load(string json) => AnimatorControllerLoader.FromJson(json, "test", n => Sprites.GetValueOrDefault(n));

    /// <summary>Records the animation events it receives.</summary>
    public sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        public void Dust() => Calls.Add($"Dust@{Time.FrameCount}");
        public void Step(int foot) => Calls.Add($"Step{foot}");
        public void Say(string what) => Calls.Add("Say:" + what);
        public void Stop() => GetComponent<Animator>()!.Play("Idle");
    }
}
