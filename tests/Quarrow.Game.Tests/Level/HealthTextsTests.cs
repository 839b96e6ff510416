/*
 * Checks the health bar's texts against written examples and against LevelManager.HealthText, and
 * checks that a repeated pair returns the same string object.
 */
using Quarrow.Game.Level;

namespace Quarrow.Game.Tests.Level;

public class HealthTextsTests
{
    [Fact]
    public void Each_health_shows_as_the_level_writes_it_and_a_value_seen_before_is_not_made_again()
    {
        // One instance serves all cases, so 150/200 is asked for again after 150/300 and must not
        // return the other maximum's text.
        var texts = new HealthTexts();
        // health, maximum, text: in this order, so the maximum changes between the cases.
        var cases = new (int Health, int Maximum, string Text)[]
        {
            (200, 200, "200/200"),
            (150, 200, "150/200"),
            (0, 200, "0/200"),
            (-7, 200, "0/200"),
            (260, 200, "260/200"),
            (150, 300, "150/300"),
            (150, 200, "150/200"),
            (5000, 6000, "5000/6000"),
            (4095, 1_000_000, "4095/1000000"),
            (1_073_741_823, 1_073_741_823, "1073741823/1073741823"),
        };
        foreach (var (health, maximum, text) in cases)
        {
            // Health below zero shows as 0, but health above the maximum is not cut: 260 of 200
            // stays "260/200".
            Assert.Equal(text, texts.For(health, maximum));
            Assert.Equal(LevelManager.HealthText(health, maximum), texts.For(health, maximum));
        }

        var once = texts.For(120, 200);
        Assert.Same(once, texts.For(120, 200));
    }
}
