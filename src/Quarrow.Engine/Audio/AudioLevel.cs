namespace Quarrow.Engine.Audio;

internal static class AudioLevel
{
    /// <summary>A volume or volume factor as the output takes it: 0 to 1, and 0 for a value that is not a number.</summary>
    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
