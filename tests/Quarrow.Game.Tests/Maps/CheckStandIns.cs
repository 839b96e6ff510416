using Quarrow.Engine;

namespace Quarrow.Game.Tests.Maps;

// Stand-ins with the fields the level check reads of doors, consoles and the level end, so its search is tested on
// fixture maps whatever the station components do.

public sealed class CheckDoor : Component
{
    public int gateNumber;
    public bool gateLocked;
}

public sealed class CheckConsole : Component
{
    public CheckKind iteractObject;
    public int gateToOpen;
    public float detectPlayerRadius = 1.5f;
    public string messageTextKey = "";
}

public sealed class CheckEnd : Component
{
}

public enum CheckKind
{
    locker,
    gateUnlocker,
    hal9000,
}
