namespace Quarrow.Desktop.Input;

/// <summary>Hands one frame's input to the simulation (from the devices or a recording) and records it afterwards.</summary>
internal interface IInputFeed
{
    /// <summary>Just before a simulation frame: this frame's input goes in.</summary>
    void BeforeFrame();

    /// <summary>Just after it.</summary>
    void AfterFrame();
}
