namespace Quarrow.Engine.Content;

/// <summary>The shape an oscillator repeats. Noise draws a new random level at the oscillator's rate, like a chip's noise channel.</summary>
public enum Waveform
{
    Square,
    Pulse,
    Triangle,
    Saw,
    Sine,
    Noise,
}
