namespace Quarrow.Game.Screens;

/// <summary>
/// What the program lets the options change about its window; the desktop program offers it as a simulation service
/// (a test or a phone does not, and the options then hide the page). Changes apply at once and are kept by the program.
/// </summary>
public interface IDisplayOptions
{
    bool FullScreen { get; set; }

    /// <summary>The whole factor the picture is drawn at, from 1; <see cref="Fill"/> fills the window at any factor.</summary>
    int Scale { get; set; }

    /// <summary>The largest whole factor the screen can show.</summary>
    int MaxScale { get; }
}

/// <summary>The value of <see cref="IDisplayOptions.Scale"/> that fills the window at any factor.</summary>
public static class DisplayScale
{
    /// <summary>Fill the window, whatever the factor (pixels may be uneven).</summary>
    public const int Fill = 0;

    /// <summary>Whole factors only, as large as the window allows: the default.</summary>
    public const int Largest = -1;
}
