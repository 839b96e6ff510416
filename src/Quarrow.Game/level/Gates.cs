using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Level;

/// <summary>
/// A door of the station. An unlocked door opens when the player or an enemy comes into its trigger area and closes
/// when they have left; a locked door ignores them and stays a wall until a console clears <see cref="gateLocked"/>.
/// The code only sets the animator's two flags; the door's clips decide when the door turns passable or solid again,
/// through the four callbacks their events name.
/// </summary>
public sealed class Gates : Component
{
    public const string OpeningParameter = "isOpening";
    public const string OpenedParameter = "isOpened";
    public const string PlayerTriggerTag = "PlayerTrigger";
    public const string EnemyTag = "Enemy";
    public const string WallTag = "Walls";

    /// <summary>The layer of a shut door: it counts as a wall for path finding, sight lines and blasts.</summary>
    public const int DoorLayer = 13;

    /// <summary>The layer of an open door.</summary>
    public const int OpenLayer = 0;

    public const int SpriteSortingOrder = 3;

    /// <summary>Letter size of the door's message, as the consoles' messages have it.</summary>
    public const int MessageFontSize = 45;

    /// <summary>The door's animation, with the bool parameters "isOpening" and "isOpened".</summary>
    [NotData] public Animator? myAnim;

    /// <summary>While true the door ignores everyone who comes near. A console that names the door clears it.</summary>
    public bool gateLocked;

    /// <summary>The door's number: consoles name the door they open by it, and its label shows it.</summary>
    public int gateNumber;

    /// <summary>Played when the player tries the door while it is locked.</summary>
    public AudioClip? locked;

    /// <summary>The sound of the door moving.</summary>
    public AudioClip? opening;

    /// <summary>The door's picture.</summary>
    [NotData] public SpriteRenderer? spriteRenderer;

    /// <summary>Put on the door when a console unlocks it; the player's touch ends its animation.</summary>
    public GameObject? gateMarker;

    protected override void OnFirstFrame()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.SortingOrder = SpriteSortingOrder;
        myAnim = GetComponent<Animator>();
        var message = FirstChildText();
        if (message != null) message.FontSize = MessageFontSize;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Counts(other)) myAnim?.SetBool(OpeningParameter, true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Counts(other)) myAnim?.SetBool(OpenedParameter, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Counts(other)) myAnim?.SetBool(OpenedParameter, false);
    }

    /// <summary>Animation callback: the door is open and no longer a wall.</summary>
    public void unlockedDoor()
    {
        GameObject.Tag = GameObject.Untagged;
        GameObject.Layer = OpenLayer;
    }

    /// <summary>Animation callback: the door is shut and a wall again.</summary>
    public void lockedDoor()
    {
        GameObject.Tag = WallTag;
        GameObject.Layer = DoorLayer;
        myAnim?.SetBool(OpeningParameter, false);
    }

    /// <summary>Animation callback: the door starts to close unless someone still stands in it.</summary>
    public void lockingDoor() => myAnim?.SetBool(OpenedParameter, false);

    /// <summary>Animation callback: the door's sound, skipped while the general channel is playing.</summary>
    public void gatesSound()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || opening == null || SoundManager.IsBusy(sound.efxSource)) return;
        sound.RandomizeSfx(sound.One(opening));
    }

    private bool Counts(Collider other) =>
        !gateLocked && (other.CompareTag(PlayerTriggerTag) || other.CompareTag(EnemyTag));

    private TextMesh? FirstChildText()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }
}
