using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Screens;

/// <summary>
/// With the picture filling the window at an uneven factor, every one-line text of the menu and of the level's
/// interface is drawn no larger against its box than on the 1280x720 picture the layouts were fitted at, and at the
/// whole factors the letters keep the size they always had.
/// </summary>
public sealed class TextScaleTests
{
    private static readonly PixelFont Font = new AssetLibrary(ContentStore.FindDefault()).Font("fonts/QuarrowFont");

    /// <summary>Window pixels per virtual pixel: uneven fill factors, and whole ones above the fitted size.</summary>
    private static readonly float[] PictureScales = [1.1f, 1.25f, 1.5f, 1.75f, 2.1333f, 2.5f, 2.75f, 3f, 3.2f, 3.5f, 4f, 4.5f];

    [Fact]
    public void The_menus_texts_are_no_larger_against_their_boxes_than_at_1280x720()
    {
        using var menu = new MenuRun();
        var faults = Growths(menu.Sim, menu.Run.Find("Menu"), () => menu.Run.Step());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_level_screens_texts_are_no_larger_against_their_boxes_than_at_1280x720()
    {
        using var rig = new ScreenRig();
        var faults = Growths(rig.Sim, rig.Level.Part("Canvas"), () => rig.Step());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Whole_factors_keep_the_nearest_whole_letter_and_uneven_ones_round_down()
    {
        // A 24-unit text of an 8-pixel font asked at 1.5x the font: 2 window pixels a font pixel at a whole factor,
        // 1 at an uneven one, where 2 would draw it a third larger than designed.
        Assert.Equal(2f, LetterSize.For(12f, 8, 2f));
        Assert.Equal(1f, LetterSize.For(12f, 8, 1.5f));
        Assert.Equal(3f, LetterSize.For(22f, 8, 3f));
        Assert.Equal(2f, LetterSize.For(22f, 8, 2.75f));
        // Never smaller than one pixel, however small the picture.
        Assert.Equal(1f, LetterSize.For(3f, 8, 1.1f));
        Assert.Equal(1f, LetterSize.For(3f, 8, 1f));
    }

    private static List<string> Growths(Simulation sim, GameObject root, Action step)
    {
        EveryPanel.Show(root.Transform);
        Locale.SelectLanguage((int)SystemLanguage.Russian);
        var texts = new List<Localize>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        var lines = texts.Where(l => l.GetComponent<TextField>() is { WrapLines: false } && l.GetComponent<RectTransform>() != null && Locale.Has(l.localizationKey)).ToList();
        Assert.NotEmpty(lines);
        var fitted = Ratios(sim, step, 2f, lines);
        var faults = new List<string>();
        foreach (var scale in PictureScales)
        {
            var drawn = Ratios(sim, step, scale, lines);
            foreach (var (text, ratio) in drawn)
            {
                if (fitted.TryGetValue(text, out var atFitted) && ratio > atFitted * 1.01f)
                    faults.Add($"{Math.Round(640 * scale)}x{Math.Round(360 * scale)}: {text.GameObject.Path} is {ratio:F3} of its box wide, {atFitted:F3} at 1280x720");
            }
        }
        return faults;
    }

    /// <summary>Each text's drawn width over its box's width, with the picture at <paramref name="scale"/>.</summary>
    private static Dictionary<Localize, float> Ratios(Simulation sim, Action step, float scale, List<Localize> lines)
    {
        Display.Of(sim).SetSize((int)MathF.Round(640 * scale), (int)MathF.Round(360 * scale));
        step();
        InterfaceSystem.Of(sim).LayoutAll();
        var ratios = new Dictionary<Localize, float>();
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        foreach (var localize in lines)
        {
            var field = localize.GetComponent<TextField>()!;
            var letter = LetterSize.For(field.FontSize * MathF.Abs(field.Transform.LossyScale.Y), Font.LineHeight, scale);
            var width = Locale.Text(localize.localizationKey).Split('\n').Max(line => Font.MeasureWidth(line)) * letter;
            localize.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            var box = corners[2].X - corners[0].X;
            if (box <= 0 || width == 0) continue;
            ratios[localize] = width / box;
        }
        return ratios;
    }
}
