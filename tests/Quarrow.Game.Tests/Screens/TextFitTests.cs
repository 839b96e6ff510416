using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Screens;

/// <summary>
/// Every translated one-line text of the menu and of the level's interface fits the width of its box, clear of the icon beside it, in each of the eight
/// languages the options offer, as the program draws it on a 1280x720 picture: letters at whole multiples of the
/// font's pixels, the size nearest to the one asked for (at this size they come out largest against the layout).
/// </summary>
public sealed class TextFitTests
{
    private static readonly PixelFont Font = new AssetLibrary(ContentStore.FindDefault()).Font("fonts/QuarrowFont");

    private static readonly SystemLanguage[] Offered =
    [
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.Spanish, SystemLanguage.French,
        SystemLanguage.Ukrainian, SystemLanguage.Italian, SystemLanguage.Portuguese, SystemLanguage.Turkish,
    ];

    [Fact]
    public void The_menus_texts_fit_their_boxes_in_every_language()
    {
        using var menu = new MenuRun();
        var faults = Overflows(menu.Sim, menu.Run.Find("Menu"), () => menu.Run.Step());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_level_screens_texts_fit_their_boxes_in_every_language()
    {
        using var rig = new ScreenRig();
        var faults = Overflows(rig.Sim, rig.Level.Part("Canvas"), () => rig.Step());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static List<string> Overflows(Simulation sim, GameObject root, Action step)
    {
        Display.Of(sim).SetSize(1280, 720);
        // Every panel shown at once, so each is laid out where it is drawn when it comes.
        EveryPanel.Show(root.Transform);
        step();
        InterfaceSystem.Of(sim).LayoutAll();
        var texts = new List<Localize>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        var faults = new List<string>();
        foreach (var language in Offered)
        {
            Locale.SelectLanguage((int)language);
            foreach (var localize in texts)
            {
                var field = localize.GetComponent<TextField>();
                var rect = localize.GetComponent<RectTransform>();
                if (field == null || rect == null || field.WrapLines || !Locale.Has(localize.localizationKey)) continue;
                var scale = field.Transform.LossyScale;
                var letter = LetterSize.For(field.FontSize * MathF.Abs(scale.Y), Font.LineHeight, 2f);
                var shown = Locale.Text(localize.localizationKey);
                var width = shown.Split('\n').Max(line => Font.MeasureWidth(line)) * letter;
                var (left, right, bottom, top) = Extent(rect);
                if (width > right - left + 0.5f)
                {
                    faults.Add($"{language}: {localize.GameObject.Path} \"{shown}\" is {width} pixels wide in {right - left:F0}");
                    continue;
                }
                // Where the line is drawn in its box, against the pictures beside it on the same plate (a button's icon).
                var from = left + field.Alignment.Fraction().X * (right - left - width);
                foreach (var image in Siblings(localize.GameObject))
                {
                    var (l, r, b, t) = Extent(image);
                    if (l < from + width && r > from && b < top && t > bottom) faults.Add($"{language}: {localize.GameObject.Path} \"{shown}\" runs into {image.GameObject.Name}");
                }
            }
        }
        return faults;
    }

    private static IEnumerable<RectTransform> Siblings(GameObject text)
    {
        var parent = text.Transform.Parent;
        if (parent == null) yield break;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).GameObject;
            if (other == text || !other.ActiveSelf || other.GetComponent<Image>() == null || other.GetComponent<Selectable>() != null) continue;
            if (other.GetComponent<RectTransform>() is { } r) yield return r;
        }
    }

    private static (float Left, float Right, float Bottom, float Top) Extent(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
    }
}
