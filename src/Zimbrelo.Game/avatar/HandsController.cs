using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// The player's hands in front of the camera: slap, punch and throw an orange; in the plain scene they wait out of
/// view and come forward to slap. The character's own punches landing on them play "GettingPunched".
/// </summary>
public sealed class HandsController : Behaviour, IInspectable
{
    public static readonly Vector3 RestPosition = new(-0.02f, -0.7f, -2.0f);
    public static readonly Vector3 ForwardPosition = new(-0.02f, -0.7f, 0.6f);

    private sealed class Slot
    {
        public HandsController? instance;
    }

    private static readonly PerHost<Slot> Cached = new(static () => new Slot());

    public Trovelim? trovelim;
    public AvatarController? controller;
    /// <summary>The right-hand anchor: its sphere collider slaps, and the orange is held at it.</summary>
    public GameObject? anchorToThrowingObject;
    public GameObject? orangeTemplate;
    public GameObject? throwingObject;
    public Vector3 throwingObjectOffset;
    public float speed = 5f;
    /// <summary>Seconds a thrown orange lives, hit or not.</summary>
    public float orangeLifetime = 2f;

    private Animator? _animator;

    public static HandsController? Instance
    {
        get
        {
            var slot = Cached.Value;
            if (IsDestroyed(slot.instance)) slot.instance = FindObjectOfType<HandsController>();
            return slot.instance;
        }
    }

    public Animator? animator => _animator ??= GetComponent<Animator>();

    protected override void Awake() => Cached.Value.instance = this;

    protected override void Start()
    {
        controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();
        TurnCollider(false);
    }

    public bool GetBool(string name) => animator is { } a && a.HasParameter(name) && a.GetBool(name);

    public void Slap() => animator?.SetTrigger("Slap");

    public void Punch()
    {
        animator?.SetTrigger("Punch");
        if (controller is null || FindCharacter() is not { } t || Camera.main is not { } cam) return;
        var reach = controller.AR ? 1.5f : 5f;
        if (Vector3.Distance(cam.transform.position, t.headPosition) >= reach) return;
        var r = GameRandom.Range(0, 100);
        if (r < 30) t.Faint();
        else if (r < 60) t.Faint3();
    }

    public void Throw()
    {
        // No character, nothing to throw at: the distance asked below would be meaningless.
        if (controller is null || !controller.AvatarIsActive()) return;
        if (!controller.CameraIsDistantFromTrovelim())
        {
            UIController.Instance?.ShowMessage("Atenção", "Tome distância para atirar", null, new List<string> { "OK" }, null);
            return;
        }
        if (GetBool("PreparingToThrow") || GetBool("Throwing")) return;
        if (orangeTemplate is null) return;
        TurnCollider(false);
        throwingObject = Instantiate(orangeTemplate);
        throwingObject.name = "ThrowingObject";
        throwingObject.SetActive(true);
        animator?.SetTrigger("Throw");
        throwingObject.transform.rotation = transform.rotation;
        PlaceHeldOrange();
        Destroy(throwingObject, orangeLifetime);
    }

    public void TurnCollider(bool on)
    {
        if (anchorToThrowingObject?.GetComponent<SphereCollider>() is { } c) c.enabled = on;
    }

    /// <summary>The fight's guard; written by the avatar controller on every state change.</summary>
    public void SetFighting(bool on)
    {
        if (animator is { } a && a.HasParameter("Fighting")) a.SetBool("Fighting", on);
    }

    /// <summary>Clears the fight's blood overlay.</summary>
    public void ResetBlood() => GetComponent<BloodBang>()?.Reset();

    protected override void Update()
    {
        if (IsDestroyed(trovelim)) trovelim = null;
        if (GetBool("PreparingToThrow")) PlaceHeldOrange();
        if (controller is { AR: false }) EaseInPlainScene();
    }

    private void PlaceHeldOrange()
    {
        if (IsDestroyed(throwingObject) || throwingObject!.name != "ThrowingObject" || anchorToThrowingObject is null) return;
        throwingObject.transform.position = anchorToThrowingObject.transform.position + throwingObjectOffset;
    }

    private void EaseInPlainScene()
    {
        var fighting = controller!.currentState == AvatarController.State.AvatarFighting;
        // NOTE: every swing brings the hands forward, not only the slap: waiting at z −2 behind the camera, a
        // punch or a throw would happen out of sight and the punch could never reach the face.
        var swinging = GetBool("Slapping") || GetBool("Punching") || GetBool("PreparingToThrow") || GetBool("Throwing");
        var rate = Time.smoothDeltaTime * speed;
        Vector3 target;
        if (fighting) target = ForwardPosition;
        else
        {
            target = swinging ? ForwardPosition : RestPosition;
            if (swinging) rate *= 2f;
        }
        var t = Math.Clamp(rate, 0f, 1f);
        transform.localPosition += (target - transform.localPosition) * t;
    }

    /// <summary>The character, looked up by its tag while missing in the states where it can be reached.</summary>
    public Trovelim? FindCharacter()
    {
        if (!IsDestroyed(trovelim)) return trovelim;
        if (controller?.currentState is AvatarController.State.AvatarSpawned or AvatarController.State.AvatarFighting)
            trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
        return trovelim;
    }

    protected override void OnTriggerEnter(Collider other) => PunchedByCharacter(other);

    protected override void OnTriggerStay(Collider other) => PunchedByCharacter(other);

    private void PunchedByCharacter(Collider other)
    {
        if (other.gameObject.name is not ("left_hand_joint" or "right_hand_joint")) return;
        if (FindCharacter() is not { punching: true }) return;
        if (GetBool("GettingHit")) return;
        animator?.SetTrigger("GettingPunched");
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("Slapping", GetBool("Slapping"));
        writer.WriteBoolean("Punching", GetBool("Punching"));
        writer.WriteBoolean("PreparingToThrow", GetBool("PreparingToThrow"));
        writer.WriteBoolean("Throwing", GetBool("Throwing"));
        writer.WriteBoolean("GettingHit", GetBool("GettingHit"));
        writer.WriteNumber("z", MathF.Round(transform.localPosition.Z, 3));
    }
}
