using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// The player's speech bubble: one line at a time above the head, shown for <see cref="RemarkSeconds"/> (story lines
/// <see cref="StorySeconds"/>), replaced at once by the next line, never queued. It keeps a schedule of idle remarks
/// (or, after the final monologue has begun, battle remarks) and answers the things the player walks into: guns on
/// the floor and story zones. Lives on a child of the player with a text, its renderer and a trigger collider.
/// </summary>
public sealed partial class PlayerText : Component
{
    /// <summary>Seconds a remark stays up.</summary>
    public const int RemarkSeconds = 7;

    /// <summary>Seconds a story line stays up.</summary>
    public const int StorySeconds = 11;

    /// <summary>Delay of the first idle remark after the idle schedule is made.</summary>
    public const float FirstIdleRemarkSeconds = 9f;

    /// <summary>Inclusive range of whole seconds between idle remarks, drawn once per schedule.</summary>
    public const int MinIdlePeriod = 45, MaxIdlePeriod = 64;

    /// <summary>Delay of the first battle remark after the battle schedule is made.</summary>
    public const float FirstBattleRemarkSeconds = 3f;

    /// <summary>Inclusive range of whole seconds between battle remarks, drawn once per schedule.</summary>
    public const int MinBattlePeriod = 25, MaxBattlePeriod = 44;

    /// <summary>Below this health, when the idle schedule is made, the idle remarks are hurt remarks.</summary>
    public const int HealthyFrom = 50;

    /// <summary>Sorting layer and order of the bubble, above every character and effect.</summary>
    public const string BubbleSortingLayer = "PlayerText";
    public const int BubbleSortingOrder = 1;

    /// <summary>The bubble's renderer on this object; enabled means the bubble shows.</summary>
    [NotData] public TextMesh? textComponent;

    /// <summary>The player's aiming; its fight flag chooses between idle and battle remarks.</summary>
    [NotData] public AttackController? attackController;

    /// <summary>Battle remarks are scheduled.</summary>
    [NotData] public bool battlePhrase;

    /// <summary>Idle remarks are scheduled.</summary>
    [NotData] public bool casualPhrase;

    /// <summary>The line on show is a gun-found remark.</summary>
    [NotData] public bool gunPhrase;

    /// <summary>The line on show is a story line; remarks wait until it has gone.</summary>
    [NotData] public bool scriptPhrase;

    [NotData] public PlayerController? player;

    /// <summary>Cue for the companions' answer to the last cued story line; the answering companion sets it back to 0.</summary>
    [NotData] public int dialog;

    /// <summary>Seconds of game time since the current line was shown.</summary>
    [NotData] public float time;

    /// <summary>Display time of the current line in seconds.</summary>
    [NotData] public int a;

    [NotData] public LevelManager? levelManager;

    /// <summary>The shot at the end of the final monologue.</summary>
    public AudioClip? finalShot;

    /// <summary>Set when the current line has run out or been skipped; companions wait for it before they answer.</summary>
    [NotData] public bool playerFinishedTalking;

    /// <summary>The final monologue has started; from then on a fight brings battle remarks.</summary>
    [NotData] public bool final;

    protected override void OnFirstFrame()
    {
        // Lines are looked up when spoken; a scene without another text must still have chosen its language.
        Locale.ApplyFirstUseLanguage(Simulation);
        textComponent = GetComponent<TextMesh>();
        if (textComponent != null) textComponent.Enabled = false;
        player = GetComponentInParent<PlayerController>();
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        attackController = player?.GameObject.GetComponentInChildren<AttackController>(includeInactive: true);
        dialog = 0;
        a = RemarkSeconds;
    }

    protected override void OnFrame()
    {
        time += Time.DeltaTime;
        a = scriptPhrase ? StorySeconds : RemarkSeconds;
        if (time >= a)
        {
            playerFinishedTalking = true;
            if (textComponent != null) textComponent.Enabled = false;
            gunPhrase = false;
            scriptPhrase = false;
        }

        var lineHoldsSchedule = scriptPhrase || gunPhrase;
        if (EnemyAround && final)
        {
            if (!lineHoldsSchedule && !battlePhrase)
            {
                CancelScheduled();
                ScheduleRepeating(nameof(GenerateBattlePhrase), FirstBattleRemarkSeconds, Random.Range(MinBattlePeriod, MaxBattlePeriod + 1));
                battlePhrase = true;
                casualPhrase = false;
            }
        }
        else if (!casualPhrase && !lineHoldsSchedule)
        {
            CancelScheduled();
            // The choice is taken once per schedule: a player who starts a level hurt keeps hurt remarks through it.
            var healthy = GlobalControl.Of(Simulation) is { healthPoints: >= HealthyFrom };
            var remark = healthy ? nameof(GeneratePhrase) : nameof(TalkWhenUnhealthy);
            ScheduleRepeating(remark, FirstIdleRemarkSeconds, Random.Range(MinIdlePeriod, MaxIdlePeriod + 1));
            casualPhrase = true;
            battlePhrase = false;
        }

        if (player is { finalMonolog: true })
        {
            StartRoutine(FinalMonologPT1());
            player.finalMonolog = false;
            final = true;
        }
    }

    /// <summary>Shows one line picked from <paramref name="phrases"/> (at least one) at once; the caller sets the colour first.</summary>
    public void speakOnEvent(IReadOnlyList<string> phrases)
    {
        time = 0f;
        playerFinishedTalking = false;
        if (textComponent == null) return;
        textComponent.Enabled = true;
        textComponent.SortingLayerName = BubbleSortingLayer;
        textComponent.SortingOrder = BubbleSortingOrder;
        textComponent.Text = phrases.RandomItem(Random);
    }

    private bool EnemyAround => attackController is { IsEnemyAround: true };

    private bool PlayerDead => player is { isDead: true };

    private void PlaySpeechBlip()
    {
        if (player?.speechSound is not { } clip || SoundManager.Of(Simulation) is not { } sound) return;
        sound.RandomizePlayerSfx(sound.One(clip));
    }
}
