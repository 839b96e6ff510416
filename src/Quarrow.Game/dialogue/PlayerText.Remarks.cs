using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Dialogue;

public sealed partial class PlayerText
{
    /// <summary>Idle, battle, gun-found, companion and pick-up remarks.</summary>
    public static readonly Color RemarkColor = FromBytes(166, 225, 124, 225);

    /// <summary>Remarks about being hurt.</summary>
    public static readonly Color HurtColor = FromBytes(255, 71, 71, 225);

    /// <summary>Story lines and the remark on a companion's death.</summary>
    public static readonly Color StoryColor = FromBytes(101, 255, 124, 225);

    /// <summary>
    /// The two greetings that open the companion pool. They are fixed texts, not looked up, so they read the same in
    /// every language; the game font draws their letters.
    /// </summary>
    public static readonly IReadOnlyList<string> CompanionGreetings = new[]
    {
        "发生了什么?我好像在医务室…我是怎么到这里的?所有人都在哪里?",
        "噢,我的天啊…他为什么攻击我?",
    };

    /// <summary>An idle remark; a remark that falls while an enemy is near says nothing, and the schedule goes on.</summary>
    public void GeneratePhrase()
    {
        if (FinalMonologRequested || EnemyAround || PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_rd_", 1, 54));
    }

    /// <summary>The idle remark of a player who was hurt when the idle schedule was made.</summary>
    public void TalkWhenUnhealthy()
    {
        if (PlayerDead || scriptPhrase) return;
        if (textComponent != null) textComponent.Color = HurtColor;
        speakOnEvent(Pool("zeru_hurt_", 1, 17));
    }

    /// <summary>A remark in a fight; only scheduled once the final monologue has begun.</summary>
    public void GenerateBattlePhrase()
    {
        if (FinalMonologRequested || !EnemyAround || PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_bf_", 1, 64));
    }

    /// <summary>A greeting for a companion who joins.</summary>
    public void TalkToCompanion()
    {
        if (PlayerDead || scriptPhrase) return;
        var pool = new List<string>(CompanionGreetings);
        pool.AddRange(Pool("zeru_comp_go_", 2, 16));
        Remark(pool);
    }

    /// <summary>Spoken at a companion who has died for good.</summary>
    public void TalkToDeadCompanion()
    {
        if (PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_comp_dead_", 1, 20));
    }

    /// <summary>Spoken when a companion dies, with the speech blip.</summary>
    public void DeadCompanion()
    {
        if (PlayerDead || scriptPhrase) return;
        PlaySpeechBlip();
        if (textComponent != null) textComponent.Color = StoryColor;
        speakOnEvent(Pool("zeru_comp_died_", 1, 9));
    }

    /// <summary>A first-aid kit used at full health.</summary>
    public void AlreadyHealthy()
    {
        if (PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_healed_", 1, 14));
    }

    /// <summary>A shield pick-up used while the shield is on.</summary>
    public void AlreadyWithShield()
    {
        if (PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_has_shield_", 1, 13));
    }

    /// <summary>A gun found that the player already has.</summary>
    public void AlreadyHaveThisGun()
    {
        if (PlayerDead || scriptPhrase) return;
        Remark(Pool("zeru_hasgun_", 1, 11));
    }

    private bool FinalMonologRequested => player is { finalMonolog: true };

    // The remark colour comes with the normal font style (the hurt and story colours keep the style the text has).
    private void Remark(IReadOnlyList<string> pool)
    {
        if (textComponent != null)
        {
            textComponent.FontStyle = FontStyle.Normal;
            textComponent.Color = RemarkColor;
        }
        speakOnEvent(pool);
    }

    /// <summary>The texts of the keys <paramref name="prefix"/>first to <paramref name="prefix"/>last, in the current language.</summary>
    private static List<string> Pool(string prefix, int first, int last)
    {
        var pool = new List<string>(last - first + 1);
        for (var n = first; n <= last; n++) pool.Add(Locale.Text(prefix + n.ToString(CultureInfo.InvariantCulture)));
        return pool;
    }

    private static Color FromBytes(byte r, byte g, byte b, byte alpha) => new(r / 255f, g / 255f, b / 255f, alpha / 255f);
}
