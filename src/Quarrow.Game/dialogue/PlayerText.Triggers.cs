using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Dialogue;

public sealed partial class PlayerText
{
    /// <summary>Tag of a gun lying on the floor.</summary>
    public const string GunTag = "Gun";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GunTag) && !scriptPhrase)
        {
            if (textComponent != null) textComponent.FontStyle = FontStyle.Normal;
            Remark(Pool("zeru_gf_", 1, 23));
            gunPhrase = true;
        }
        if (other.CompareTag(ScriptTrigger.ZoneTag)) SpeakStoryLine(other.GameObject);
    }

    // A story line always speaks, whatever is on show; the zone goes off so it speaks once per visit of the level.
    private void SpeakStoryLine(GameObject zone)
    {
        PlaySpeechBlip();
        if (textComponent != null) textComponent.Color = StoryColor;
        zone.SetActive(false);
        scriptPhrase = true;
        var number = zone.GetComponent<ScriptTrigger>()?.scriptTriggerNumber ?? 0;
        if (StoryLines.Key(number) is not { } key) return;
        speakOnEvent(new[] { Locale.Text(key) });
        if (StoryLines.Cue(number) is { } cue) dialog = cue;
    }
}
