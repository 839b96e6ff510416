using Quarrow.Engine;

namespace Quarrow.Desktop.Sandbox;

/// <summary>The sandbox's own settings: it runs at the frame rate the game's levels run at.</summary>
public sealed class SandboxRoom : Component
{
    /// <summary>Simulation frames a second while the sandbox is open.</summary>
    public int targetFrameRate = 30;

    protected override void OnCreated() => Time.TargetFrameRate = targetFrameRate;
}
