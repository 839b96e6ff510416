using Quarrow.Engine;

namespace Quarrow.Game.Screens;

/// <summary>Hides its own object when called (a bar's close control, a point of an animation).</summary>
public sealed class Disable : Component
{
    public void DisableBar() => GameObject.SetActive(false);
}
