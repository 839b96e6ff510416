using Quarrow.Engine;

namespace Quarrow.Game.Tests.Screens;

/// <summary>Switches on an object and everything under it, so every panel of a screen can be measured at once.</summary>
internal static class EveryPanel
{
    public static void Show(Transform t)
    {
        t.GameObject.SetActive(true);
        for (var i = 0; i < t.ChildCount; i++) Show(t.GetChild(i));
    }
}
