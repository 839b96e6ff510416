/*
 * Loads the station templates from the content folder and checks that each one is complete for its
 * kind, without running a level. One pass over the JSON files fills a map from kind to path, which
 * exposes two templates of the same kind on the way and a kind without a template at the end.
 * TellingKinds decides whether a template must carry a hidden message or no text at all, so a new
 * kind needs a template and, if it shows a message, an entry there.
 */
using Quarrow.Game.Companions;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Interaction;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;
using Kind = Quarrow.Game.Interaction.IteractController.IteractObject;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>What every station template must carry for its kind, checked on the files as a map gets them.</summary>
public class StationTemplateTests
{
    // The kinds whose use shows a message of their own.
    private static readonly HashSet<Kind> TellingKinds = new()
    {
        Kind.computer, Kind.gateUnlocker, Kind.gate, Kind.weaponryComputer, Kind.captainLog, Kind.easterEgg,
        Kind.recoveryCapsule, Kind.recoveryConsole, Kind.bed, Kind.solarMachine, Kind.robotBay, Kind.securityConsole,
        Kind.hal9000, Kind.container,
    };

    [Fact]
    public void Every_kind_has_one_template_with_a_picture_a_prompt_and_its_message_hidden_until_used()
    {
        using var run = new HeadlessRunner();
        var content = ContentStore.FindDefault();
        var loader = GameContent.Install(run.Simulation, content);
        var seen = new Dictionary<Kind, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(content.Root, "templates", "station"), "*.json"))
        {
            var path = "templates/station/" + Path.GetFileNameWithoutExtension(file);
            var root = loader.Template(path);
            var c = root.GetComponent<IteractController>();
            // A template without a controller is not an interactive object and is passed over.
            if (c == null) continue;
            // The failure text is built even when the check passes, so it looks the other path up
            // with TryGetValue; indexing would throw for a kind not seen yet.
            Assert.False(seen.ContainsKey(c.iteractObject), $"{path} and {(seen.TryGetValue(c.iteractObject, out var other) ? other : "")} are both {c.iteractObject}");
            seen[c.iteractObject] = path;
            // The file name must match the kind's name, case included; gate alone lives in "door".
            // The slash makes it the whole name, so "/box" does not accept a longer name ending in
            // "box".
            Assert.True(c.iteractObject == Kind.gate ? path.EndsWith("/door", StringComparison.Ordinal) : path.EndsWith("/" + c.iteractObject, StringComparison.Ordinal), $"{path} is {c.iteractObject}");
            // A companion's picture is its body, a child that turns to face.
            Assert.True(root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Any(r => r.Sprite != null), $"{path} has no picture");
            Assert.NotNull(c.arrowVFX);
            Assert.True(c.arrowVFX!.GetComponentInChildren<TextMesh>(includeInactive: true) != null, $"{path}: its arrow has no text for the name");

            // A companion's speech bubble is no station message.
            var message = root.GetComponentsInChildren<TextMesh>(includeInactive: true).FirstOrDefault(t => t.GetComponent<CompanionText>() == null);
            if (TellingKinds.Contains(c.iteractObject))
            {
                Assert.True(message != null && !message.Enabled, $"{path}: the message must be a hidden text");
                var key = message!.GameObject.GetComponent<LocalizeMeshText>()?.localizationKey;
                Assert.False(string.IsNullOrEmpty(key), $"{path}: the message has no text key");
            }
            else
            {
                // The arrow has a text of its own, so it must stay a referenced object outside the
                // template's tree, or it would be counted here.
                Assert.True(message == null, $"{path} carries a text its kind never shows");
            }
        }
        Assert.Equal(Enum.GetValues<Kind>().Order(), seen.Keys.Order());
    }
}
