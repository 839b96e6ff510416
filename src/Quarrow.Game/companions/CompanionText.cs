using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Companions;

/// <summary>
/// A companion's speech bubble: a text on a child of the companion. The level manager finds the bubbles to put its skip
/// button over the one on show and hides them when the player skips. The companions' own issue gives it its answers.
/// </summary>
public sealed class CompanionText : Component
{
    /// <summary>The bubble's renderer, the text on this object; enabled means the bubble shows.</summary>
    [NotData] public TextMesh? textComponent;

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<TextMesh>();
        if (textComponent != null) textComponent.Enabled = false;
    }
}
