/*
 * Turns fist contacts into lost life, with the overlay's alpha doubling as the cooldown timer.
 * Both trigger callbacks go through Touched, which filters contacts and calls Hit; Hit sets flash,
 * raises the alpha and lowers the controller's playerLife. Update then drains the alpha and clears
 * flash at zero, which lets the next contact count.
 */
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// On the player's hands: Vumbo's fists landing in the hands' trigger during the fight cost the player a blow,
/// flash a red overlay over the screen and rumble the pad; the overlay fades out in 0.75 s, the player's grace
/// before the next blow can land.
/// </summary>
public sealed class BloodBang : Behaviour, IInspectable
{
    public const float FlashAlpha = 0.75f;

    public Image? bloodDamageImage;
    public bool flash;
    public Trovelim? trovelim;
    public AvatarController? controller;
    public int hits;

    protected override void Start() => controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();

    private bool Fighting => controller is { currentState: AvatarController.State.AvatarFighting };

    private Image? Overlay => bloodDamageImage ??= UIController.Instance?.bloodDamageImage;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    /// <summary>
    /// A fist still inside the trigger when flash clears lands again, provided trovelim is still
    /// punching.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => Touched(other);

    private void Touched(Collider other)
    {
        if (other.gameObject.name is not ("left_hand_joint" or "right_hand_joint")) return;
        if (!Fighting || IsDestroyed(trovelim) || !trovelim!.punching || flash) return;
        Hit();
    }

    /// <summary>
    /// Outside the fight a call only vibrates and sets flash; life, hits and overlay stay
    /// untouched.
    /// </summary>
    public void Hit()
    {
        Haptics.Vibrate();
        flash = true;
        if (!Fighting) return;
        hits++;
        SetAlpha(FlashAlpha);
        controller!.playerLife -= AvatarController.BlowDamage;
    }

    public void Reset()
    {
        SetAlpha(0f);
        flash = false;
    }

    protected override void Update()
    {
        var image = Overlay;
        if (Fighting)
        {
            if (IsDestroyed(trovelim)) trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
            if (!flash) return;
            // Alpha drops by 1 per second, so 0.75 lasts 0.75 s. Without an image there is nothing
            // to time by, and flash clears on this same update.
            var a = (image?.color.a ?? 0f) - Time.deltaTime;
            if (image is null || a <= 0f)
            {
                SetAlpha(0f);
                flash = false;
            }
            else SetAlpha(a);
        }
        else if (image is not null && image.color.a != 0f) SetAlpha(0f);
    }

    private void SetAlpha(float a)
    {
        if (Overlay is not { } image) return;
        image.color = image.color with { a = a };
        // At alpha 0 the image is disabled as well as transparent.
        image.enabled = a > 0f;
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("flash", flash);
        writer.WriteNumber("alpha", MathF.Round(Overlay?.color.a ?? 0f, 3));
        writer.WriteNumber("hits", hits);
    }
}
