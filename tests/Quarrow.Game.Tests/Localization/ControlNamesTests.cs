/*
 * Checks the name a control is shown under. Two small language tables go into a LocaleFixture,
 * Locale is attached to the running simulation, and ControlNames.Shown is asked again after each
 * SelectLanguage.
 */
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class ControlNamesTests
{
    private const string English = "control_PadDPadLeft=D-pad left\ncontrol_LeftShift=Left Shift\n";
    private const string Russian = "control_PadDPadLeft=Крестовина влево\ncontrol_LeftShift=Левый Shift\n";

    [Fact]
    public void A_control_is_named_in_the_chosen_language_and_one_without_a_text_as_the_file_writes_it()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.English);
        Locale.Attach(run.Simulation);
        Locale.SelectLanguage((int)SystemLanguage.English);
        Assert.Equal("D-pad left", ControlNames.Shown("PadDPadLeft"));
        Assert.Equal("Left Shift", ControlNames.Shown("LeftShift"));
        // Neither table has a control_Q line, so the name comes back unchanged; F5 below does the
        // same in Russian.
        Assert.Equal("Q", ControlNames.Shown("Q"));

        Locale.SelectLanguage((int)SystemLanguage.Russian);
        Assert.Equal("Крестовина влево", ControlNames.Shown("PadDPadLeft"));
        Assert.Equal("F5", ControlNames.Shown("F5"));
    }
}
