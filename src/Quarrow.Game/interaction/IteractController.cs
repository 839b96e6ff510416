using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Game.Companions;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Hud;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Interaction;

/// <summary>
/// Makes a station object usable: lockers, boxes, consoles, pick-ups, guns, doors, companions. When the player comes
/// within <see cref="detectPlayerRadius"/> it shows a prompt arrow with the object's name and turns the fire button into
/// a use button; a press of "Iteract" (or of the on-screen fire button) runs the action of the object's kind. What each
/// kind does, when it prompts and what it is called are the tables in IteractController.Kinds.cs; the actions are in
/// IteractController.Actions.cs, the arrow, the message and the shooting pause in IteractController.Prompt.cs.
/// </summary>
public sealed partial class IteractController : Component
{
    public const string IteractButton = InputNames.Iteract;
    public const string FireScreenButton = "Fire";

    /// <summary>Frames the process must have run before anything can be picked up.</summary>
    public const float PickUpGuardFrames = 70f;

    /// <summary>Prompt radius of every door, whatever the scene says.</summary>
    public const float GateRadius = 3f;

    /// <summary>Letter size and style of a computer's message.</summary>
    public const int ComputerMessageFontSize = 45;

    /// <summary>The beacon on a door console is scaled to this on both axes.</summary>
    public const float MapMarkerScale = 20f;

    /// <summary>Kind of this object.</summary>
    public IteractObject iteractObject;

    /// <summary>Gun number a gun pick-up gives (0 to 21).</summary>
    public int whichGun;

    /// <summary>Template of what a locker or a box drops when opened; nothing when empty.</summary>
    public GameObject? objectInLocker;

    /// <summary>Template of the prompt arrow; its child text shows the name.</summary>
    public GameObject? arrowVFX;

    /// <summary>The arrow on show.</summary>
    [NotData] public GameObject? arrowClone;

    /// <summary>The name under the arrow on show.</summary>
    [NotData] private TextMesh? arrowLabel;

    /// <summary>This object's animator (a locker's doors, the captain's log), if it has one.</summary>
    [NotData] public Animator? anim;

    /// <summary>Set by a use of a one-time object; its arrow does not come back.</summary>
    [NotData] public bool hasBeenUsed;

    /// <summary>The action has run since the arrow was last shown; the one-time steps of an action wait for it to clear.</summary>
    [NotData] public bool iteractionObjectIsActive;

    /// <summary>Name under the arrow. Most kinds replace it with their localized name; guns, companions, dead companions and the easter egg keep the scene's.</summary>
    public string objectName = "";

    /// <summary>The on-screen fire button's two faces.</summary>
    [NotData] public FireButtonImage? fireButtonImage;

    /// <summary>The player came within the radius and the arrow has been shown since; cleared when he leaves.</summary>
    [NotData] public bool arrowCreated;

    /// <summary>Distance within which the arrow shows; doors always use <see cref="GateRadius"/>.</summary>
    public float detectPlayerRadius = 2f;

    [NotData] public PlayerController? player;

    /// <summary>The player's gun inventory.</summary>
    [NotData] public InventoryManager? inventoryManager;

    /// <summary>The arrow is on show.</summary>
    [NotData] public bool arrowActive;

    /// <summary>This object's door, for kind <see cref="IteractObject.gate"/>.</summary>
    [NotData] public Gates? gates;

    /// <summary>Number of the doors a door console or the warden terminal unlocks.</summary>
    public int gateToOpen;

    /// <summary>The player's aiming; while it sees an enemy most objects do not prompt.</summary>
    [NotData] public AttackController? attackController;

    [NotData] public LevelManager? levelManager;

    /// <summary>Health a first-aid kit gives.</summary>
    public int healthPointsToAdd;

    /// <summary>This object's companion, for kind <see cref="IteractObject.companion"/>.</summary>
    [NotData] public Companion? companion;

    /// <summary>The player's speech.</summary>
    [NotData] public PlayerText? playerText;

    /// <summary>Companion slot (0 to 3) a companion object stands for.</summary>
    public int whichComp;

    /// <summary>Health a health extender adds to both the maximum and the current health.</summary>
    public int healthPointsToExtend;

    /// <summary>Played when a locker or a box opens.</summary>
    public AudioClip? boxOpenSound;

    /// <summary>Played when a console is used.</summary>
    public AudioClip? computerSound;

    /// <summary>Played when the weapon console or the captain's log is used.</summary>
    public AudioClip? weaponryComputerSound;

    /// <summary>Played when a gun is picked up.</summary>
    public AudioClip? gunPickUpSound;

    /// <summary>Switched on by a use of a console, the weapon console or a companion; may be empty.</summary>
    public GameObject? objectToActivate;

    /// <summary>Switched off by a use of a console, the weapon console or a companion; may be empty.</summary>
    public GameObject? objectToDeactivate;

    /// <summary>Template of the map beacon a door console wears until it is used.</summary>
    public GameObject? computerMapMarker;

    /// <summary>Pick-up guard: set once the process has run long enough, cleared by each pick-up action.</summary>
    [NotData] public bool canPickUp;

    /// <summary>Pick-up guard: the frame the process must have passed.</summary>
    [NotData] public float timeLeft;

    private KindRule Rule => KindRules[(int)iteractObject];

    protected override void OnFirstFrame()
    {
        canPickUp = false;
        timeLeft = PickUpGuardFrames;

        anim = GetComponent<Animator>();
        fireButtonImage = Simulation.FindObjectOfType<FireButtonImage>();
        ShowFireButton(FireButtonFace.Attack, animate: false);
        player = Simulation.FindObjectOfType<PlayerController>();
        attackController = player?.GetComponentInChildren<AttackController>(includeInactive: true);
        inventoryManager = player?.GetComponentInChildren<InventoryManager>(includeInactive: true);
        gates = GetComponent<Gates>();
        companion = GetComponent<Companion>();
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        playerText = player?.GetComponentInChildren<PlayerText>(includeInactive: true);

        if (Rule.NameKey is { } key) objectName = Locale.Text(key);
        switch (iteractObject)
        {
            case IteractObject.gate:
                objectName = Locale.Text(DoorNameKey) + " " + (gates?.gateNumber ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                detectPlayerRadius = GateRadius;
                break;
            case IteractObject.computer:
                SetUpComputerMessage();
                break;
            case IteractObject.gateUnlocker:
                SetUpComputerMessage();
                PutOnMapMarker();
                break;
            case IteractObject.gun when string.IsNullOrEmpty(objectName):
                // A gun lying about is called what the inventory calls it unless the scene names it.
                objectName = Locale.Text(Gun.NameKeyPrefix + (whichGun + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    protected override void OnFrame()
    {
        UpdateArrow();
        if (arrowActive) KeepArrowNameClearOfSpeech();
        var input = Simulation.Input();
        if (input.GetButtonDown(IteractButton) || input.GetOnScreenButtonDown(FireScreenButton)) Use();
    }

    private void UpdateArrow()
    {
        if (player == null) return;
        var d = System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position);
        if (d <= detectPlayerRadius)
        {
            if (arrowCreated || !Prompts(EnemyAround)) return;
            ActivateArrow();
            // A gun shows what it is worth while the player stands by it.
            if (iteractObject == IteractObject.gun) PlayGunPanel(GunPanelUpState);
        }
        else if (arrowCreated)
        {
            DeactivateArrow();
            arrowCreated = false;
            player.canShoot = true;
        }
    }

    private bool EnemyAround => attackController != null && attackController.IsEnemyAround;

    /// <summary>Whether this object offers itself now that the player is within reach and its arrow is not up.</summary>
    private bool Prompts(bool enemyAround) => Rule.Prompt switch
    {
        Prompt.WhenCalm => !enemyAround,
        Prompt.WhenCalmAndUnused => !enemyAround && !hasBeenUsed,
        Prompt.Always => true,
        Prompt.WhileDoorLocked => gates != null && gates.gateLocked,
        _ => false,
    };

    /// <summary>Runs this kind's action; every action needs the arrow to have been shown since the player came near.</summary>
    private void Use()
    {
        if (!arrowCreated) return;
        var rule = Rule;
        if (rule.PickUp)
        {
            if (timeLeft - Time.FrameCount < 0f) canPickUp = true;
            if (!canPickUp) return;
            rule.Use(this);
            canPickUp = false;
            return;
        }
        rule.Use(this);
    }

    private void SetUpComputerMessage()
    {
        var message = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (message == null) return;
        message.FontSize = ComputerMessageFontSize;
        message.FontStyle = FontStyle.Normal;
    }

    private void PutOnMapMarker()
    {
        if (computerMapMarker == null) return;
        var marker = Spawn(computerMapMarker, Transform.Position, Transform.Rotation);
        marker.SetActive(true);
        marker.Transform.SetParent(Transform);
        marker.Transform.LocalScale = new System.Numerics.Vector3(MapMarkerScale, MapMarkerScale, 0f);
    }
}
