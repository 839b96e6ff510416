using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;

namespace Quarrow.Game.Companions;

/// <summary>
/// A companion's speech bubble: a text on a child of the companion. When the player has finished a cued story line
/// (or skipped it), the companion whose answers hold the cue (<see cref="CompanionAnswers"/>) speaks its answer for
/// <see cref="a"/> seconds and clears the cue; a new answer waits until the last one has been shown that long. While
/// an answer is on show the companion's camera marker is on, so the camera drifts toward the speaker. The level
/// manager finds the bubbles to put its skip button over the one on show and hides them when the player skips.
/// </summary>
public sealed class CompanionText : Component
{
    /// <summary>Whose answers this bubble speaks.</summary>
    public CompanionName companionName;

    /// <summary>The bubble's renderer, the text on this object; enabled means the bubble shows.</summary>
    [NotData] public TextMesh? textComponent;

    /// <summary>An answer is on show; it blocks further answers until its time is up (a skip does not end it).</summary>
    [NotData] public bool compScriptPhrase;

    [NotData] public PlayerText? playerText;

    /// <summary>Seconds since the current line started.</summary>
    [NotData] public float time;

    /// <summary>Seconds a line stays up.</summary>
    [NotData] public int a = 10;

    [NotData] public Companion? companion;

    /// <summary>The speaker's camera marker.</summary>
    [NotData] public Target? target;

    private readonly List<AudioClip> blip = new(1);

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<TextMesh>();
        if (textComponent != null) textComponent.Enabled = false;
        playerText = Simulation.FindObjectOfType<PlayerText>();
        companion = GetComponentInParent<Companion>();
        target = companion?.GetComponentInParent<Target>();
    }

    protected override void OnFrame()
    {
        time += Time.DeltaTime;
        if (time >= a)
        {
            if (textComponent != null) textComponent.Enabled = false;
            compScriptPhrase = false;
        }
        if (target != null) target.Enabled = compScriptPhrase || (companion != null && companion.IsFighting);
        if (playerText == null || playerText.IsDestroyed || !playerText.playerFinishedTalking) return;
        var cue = playerText.dialog;
        // One answer a frame at most: the answer sets the flag that blocks the rest.
        if (compScriptPhrase || !CompanionAnswers.Answers(companionName, cue)) return;
        speakOnEvent(Locale.Text(CompanionAnswers.Key(cue)));
        compScriptPhrase = true;
        playerText.dialog = 0;
    }

    /// <summary>Shows <paramref name="words"/> in the bubble now, with the player's speech blip.</summary>
    public void speakOnEvent(string words)
    {
        time = 0f;
        PlayBlip();
        TextCompSetup();
        if (textComponent != null) textComponent.Text = words;
    }

    /// <summary>Shows <paramref name="words"/> as a scripted answer: nothing else is answered until it has run out.</summary>
    public void WaitTillSpeak(string words)
    {
        speakOnEvent(words);
        compScriptPhrase = true;
    }

    /// <summary>Shows the bubble over every character without changing its text.</summary>
    public void TextCompSetup()
    {
        if (textComponent == null) return;
        textComponent.Enabled = true;
        textComponent.SortingLayerName = PlayerText.BubbleSortingLayer;
        textComponent.SortingOrder = PlayerText.BubbleSortingOrder;
    }

    private void PlayBlip()
    {
        var clip = playerText?.player?.speechSound;
        if (clip == null || SoundManager.Of(Simulation) is not { } sound) return;
        blip.Clear();
        blip.Add(clip);
        sound.RandomizePlayerSfx(blip);
    }
}
