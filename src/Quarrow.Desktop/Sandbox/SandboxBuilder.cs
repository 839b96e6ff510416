/*
 * Sets the simulation's target to 30 frames a second, then creates one object, "Floor".
 */
using Quarrow.Engine;

namespace Quarrow.Desktop.Sandbox;

/// <summary>Makes the sandbox's objects.</summary>
internal static class SandboxBuilder
{
    public static void Build(Simulation sim)
    {
        sim.Time.TargetFrameRate = 30;
        sim.CreateObject("Floor");
    }
}
