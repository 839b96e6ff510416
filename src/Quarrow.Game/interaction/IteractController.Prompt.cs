using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Interaction;

public sealed partial class IteractController
{
    public const string TextSortingLayer = "PlayerText";
    public const int TextSortingOrder = 2;
    public const string ButtonUpdateState = "UI_UpdateAnimation";
    public const string GunPanelUpState = "GunDescriptionPanelUp";
    public const string GunPanelDownState = "GunDescriptionPanelDown";

    /// <summary>The arrow lingers this long after it is hidden.</summary>
    public const float ArrowLingerSeconds = 0.1f;

    /// <summary>Shooting comes back this long after a use, so the press that used the object fires no shot.</summary>
    public const float ShootAgainSeconds = 0.6f;

    /// <summary>A message stays up a whole number of seconds drawn from this range, both ends included.</summary>
    public const int MinMessageSeconds = 6, MaxMessageSeconds = 7;

    /// <summary>A used pick-up is gone this long after its use.</summary>
    public const float ConsumedLingerSeconds = 0.7f;

    private enum FireButtonFace { Attack, Iteract }

    /// <summary>Shows the arrow with the name and makes the fire button the use button.</summary>
    public void ActivateArrow()
    {
        if (player != null) player.canShoot = false;
        ShowFireButton(FireButtonFace.Iteract, animate: true);
        if (arrowVFX != null)
        {
            arrowClone = Spawn(arrowVFX, Transform.Position, 0f);
            arrowLabel = arrowClone.GetComponentInChildren<TextMesh>(includeInactive: true);
            if (arrowLabel != null)
            {
                arrowLabel.SortingLayerName = TextSortingLayer;
                arrowLabel.SortingOrder = TextSortingOrder;
                KeepArrowNameClearOfSpeech();
            }
        }
        arrowCreated = true;
        arrowActive = true;
        iteractionObjectIsActive = false;
    }

    /// <summary>
    /// A name under the arrow would cross the player's speech bubble, so it gives way while a bubble shows, also one
    /// that starts after the arrow (stepping onto a gun makes the player remark on it), and comes back after.
    /// </summary>
    private void KeepArrowNameClearOfSpeech()
    {
        if (arrowLabel == null || arrowLabel.IsDestroyed) return;
        arrowLabel.Text = SpeechBubbleShows ? "" : GetComponent<Player.Guns.Gun>()?.gunName ?? objectName;
    }

    /// <summary>Hides the arrow and gives the fire button back its shooting face; the player must leave for it to come back.</summary>
    public void DeactivateArrow()
    {
        ShowFireButton(FireButtonFace.Attack, animate: true);
        if (arrowClone != null) Destroy(arrowClone, ArrowLingerSeconds);
        arrowLabel = null;
        arrowActive = false;
        if (iteractObject == IteractObject.gun) PlayGunPanel(GunPanelDownState);
    }

    /// <summary>Gives shooting back a moment after a use, unless the arrow is still up.</summary>
    public void ShootingWithDelay()
    {
        if (!arrowActive) StartRoutine(WaitToShoot());
        else if (player != null) player.canShoot = false;
    }

    public IEnumerator<Wait> WaitToShoot()
    {
        yield return Wait.ForSeconds(ShootAgainSeconds);
        if (player != null) player.canShoot = true;
    }

    /// <summary>Shows this object's message (its first text) for six or seven seconds.</summary>
    public IEnumerator<Wait> GeneratePhrase()
    {
        var message = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (message == null) yield break;
        message.Enabled = true;
        message.SortingLayerName = TextSortingLayer;
        message.SortingOrder = TextSortingOrder;
        KeepInViewAsSpeech(message);
        yield return Wait.ForSeconds(Random.Range(MinMessageSeconds, MaxMessageSeconds + 1));
        message.Enabled = false;
    }

    private void ShowMessage() => StartRoutine(GeneratePhrase());

    /// <summary>
    /// A message is read as the player's speech is, so it is kept in view by the same rule and clear of the same bars;
    /// drawn after the speech bubble (a higher sorting order), it is the one that gives way where the two would meet.
    /// </summary>
    private void KeepInViewAsSpeech(TextMesh message)
    {
        if (playerText?.textComponent is not { } speech) return;
        message.KeepInView = speech.KeepInView;
        message.ViewTopInset = speech.ViewTopInset;
        message.ViewCornerTopRight = speech.ViewCornerTopRight;
    }

    private bool SpeechBubbleShows => playerText?.textComponent is { IsVisible: true };

    /// <summary>Hides the player's speech bubble; its line runs out on its own time.</summary>
    private void HideSpeechBubble()
    {
        if (playerText?.textComponent is { } bubble) bubble.Enabled = false;
    }

    private void ShowFireButton(FireButtonFace face, bool animate)
    {
        if (fireButtonImage == null) return;
        var image = fireButtonImage.GetComponent<Image>();
        if (image != null) image.Sprite = face == FireButtonFace.Attack ? fireButtonImage.attackImage : fireButtonImage.iteractImage;
        if (animate) fireButtonImage.GetComponent<Animator>()?.Play(ButtonUpdateState);
    }

    private void PlayGunPanel(string state) => GunDescriptionPanel()?.Play(state);

    /// <summary>The last step of a pick-up: it vanishes, stops answering and is gone a moment later.</summary>
    private void Consume()
    {
        var picture = GetComponent<SpriteRenderer>();
        if (picture != null) picture.Enabled = false;
        Enabled = false;
        Destroy(PickUpRoot(), ConsumedLingerSeconds);
        iteractionObjectIsActive = true;
        ShootingWithDelay();
    }

    /// <summary>
    /// The whole pick-up: this object and the parents above it that hold no other station object. A level may group its
    /// objects under one parent, and taking one kit must not take the group with it.
    /// </summary>
    private GameObject PickUpRoot()
    {
        var top = Transform;
        while (top.Parent is { } parent && parent.GameObject.GetComponentsInChildren<IteractController>(includeInactive: true).Count == 1) top = parent;
        return top.GameObject;
    }

    /// <summary>A short text over the player (what a pick-up gave).</summary>
    private void FloatingText(string text)
    {
        if (player?.firstAidPoint == null) return;
        var shown = Spawn(player.firstAidPoint, player.Transform.Position, player.Transform.Rotation);
        var mesh = shown.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (mesh != null) mesh.Text = text;
    }

    private void SwitchObjects()
    {
        objectToActivate?.SetActive(true);
        objectToDeactivate?.SetActive(false);
    }

    private void Play(AudioClip? clip)
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || clip == null) return;
        sound.RandomizeSfx(sound.One(clip));
    }
}
