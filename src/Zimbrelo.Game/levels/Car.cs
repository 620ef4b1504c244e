using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// A vehicle of the street: drives along its body's heading once its line lets it, wears a random livery,
/// flashes and horns at a character in its lane, and freezes for good when it hits something or is stopped.
/// </summary>
public sealed class Car : Behaviour
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly WaitForSeconds Half = new(0.5f);
    private static readonly WaitForSeconds Quarter = new(0.25f);
    private static readonly WaitForSeconds Second = new(1f);

    public float speed = 2f;
    public bool canMove;
    public GameObject? body;
    public Animator? animator;
    public TrafficBlockDirection direction;
    public Color[] colorOptions = [];
    public GameObject[] blinkingLeftObjects = [];
    public GameObject[] blinkingRightObjects = [];
    public GameObject[] blinkingObjects = [];
    public bool blinkingLeft;
    public bool blinkingRight;
    public bool blinkingHead;
    public AudioClip? horn;
    public AudioSource? hornAudioSource;
    public bool horning;
    public BoxCollider? boxCollider;
    public IStreetRunner? player;

    private bool _collided;
    private Coroutine? _left, _right, _head;

    /// <summary>The vehicle is stopped for good; setting it halts the body's animation, every routine and every light.</summary>
    public bool collided
    {
        get => _collided;
        set
        {
            _collided = value;
            // The animator is switched off with the vehicle, which freezes the body in its pose.
            if (animator is not null) animator.enabled = !value;
            StopAllCoroutines();
            _left = _right = _head = null;
            AllLights(false);
        }
    }

    /// <summary>The box collider's size; its z gives the line offset of a vehicle in a layout.</summary>
    public Vector3 size => boxCollider?.size ?? Vector3.Zero;

    protected override void Start()
    {
        if (colorOptions.Length > 0 && transform.childCount > 0)
        {
            var pick = colorOptions[CosmeticRandom.Range(0, colorOptions.Length)];
            var r = transform.GetChild(0).GetComponent<MeshRenderer>();
            if (r is not null)
                foreach (var m in r.materials)
                    if (m is not null && m.name == "Livery (Instance)") m.SetColor(ColorId, pick);
        }
        AllLights(false);
        RunnerStates.Find(ref player);
    }

    protected override void Update()
    {
        if (!canMove || _collided) return;
        var heading = body is not null ? body.transform.forward : transform.forward;
        transform.position += heading * (speed * Time.deltaTime);

        if (direction != TrafficBlockDirection.Forward) return;
        if (RunnerStates.Find(ref player) is not { } p) return;
        var me = transform.position;
        var him = p.transform.position;
        var a = me.Z - him.Z;
        if (a > 0 && a < 75 && FacesBack(transform.rotation) && MathF.Abs(him.X - me.X) < 5)
        {
            BlinkHeadlights();
            if (a < 50 && !horning) Horn();
        }
    }

    /// <summary>The root turned by 180° about y: every vehicle coming towards the character from a layout.</summary>
    internal static bool FacesBack(Quaternion q)
    {
        // NOTE: compared on the quaternion, which a 180° turn stores exactly up to the last bit of float sine.
        var yaw = MathEx.ToEuler(q).Y;
        return MathF.Abs(MathF.Abs(yaw) - 180f) < 1e-3f;
    }

    public void ChangeLaneLeft() => Manoeuvre("ChangeLaneLeft");
    public void ChangeLaneRight() => Manoeuvre("ChangeLaneRight");
    public void TurnLeft() => Manoeuvre("TurnLeft");
    public void TurnRight() => Manoeuvre("TurnRight");

    private void Manoeuvre(string trigger)
    {
        StartCoroutine(StopBlinking(2f));
        if (!_collided) animator?.SetTrigger(trigger);
    }

    public void BlinkLeft()
    {
        if (blinkingLeft) return;
        blinkingLeft = true;
        _left = StartCoroutine(Indicate(blinkingLeftObjects));
    }

    public void BlinkRight()
    {
        if (blinkingRight) return;
        blinkingRight = true;
        _right = StartCoroutine(Indicate(blinkingRightObjects));
    }

    public void BlinkHeadlights()
    {
        if (blinkingHead) return;
        blinkingHead = true;
        _head = StartCoroutine(Flash());
    }

    private static IEnumerator Indicate(GameObject[] lights)
    {
        while (true)
        {
            Set(lights, true);
            yield return Half;
            Set(lights, false);
            yield return Quarter;
        }
    }

    private IEnumerator Flash()
    {
        while (true)
        {
            yield return Half;
            Set(blinkingObjects, true);
            yield return Second;
            Set(blinkingObjects, false);
            yield return Quarter;
            Set(blinkingObjects, true);
            yield return Half;
            Set(blinkingObjects, false);
            yield return Quarter;
        }
    }

    public IEnumerator StopBlinking(float delay)
    {
        yield return new WaitForSeconds(delay);
        StopCoroutine(_left);
        StopCoroutine(_right);
        StopCoroutine(_head);
        _left = _right = _head = null;
        AllLights(false);
        blinkingLeft = blinkingRight = blinkingHead = false;
    }

    public void Horn()
    {
        horning = true;
        if (hornAudioSource is null) return;
        hornAudioSource.clip = horn;
        hornAudioSource.Play();
    }

    private void AllLights(bool on)
    {
        Set(blinkingLeftObjects, on);
        Set(blinkingRightObjects, on);
        Set(blinkingObjects, on);
    }

    private static void Set(GameObject[] objects, bool on)
    {
        foreach (var o in objects)
            if (!IsDestroyed(o)) o.SetActive(on);
    }
}
