using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>
/// On the cloth Vumbo doll: whenever Vumbo himself takes a slap, a punch or an orange, his doll jerks as if it had
/// been hit too (a voodoo doll the other way round). Only while it is a ragdoll; the kick's direction is cosmetic.
/// </summary>
public sealed class DollFlinch : Behaviour, IInspectable
{
    public Rigidbody? head;
    public Rigidbody? torso;
    /// <summary>The head's change of speed in a flinch, m/s; the torso gets half.</summary>
    public float kick = 1.6f;
    public Trovelim? trovelim;
    private DummyControl? _dummy;
    private bool _wasHit;

    /// <summary>Flinches since the scene started.</summary>
    public int flinches { get; private set; }

    protected override void Start() => _dummy = GetComponent<DummyControl>();

    protected override void FixedUpdate()
    {
        if (IsDestroyed(trovelim)) trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
        var hit = trovelim is { } t && (t.gettingHitFace || t.gettingHitStomach);
        if (hit && !_wasHit) Flinch();
        _wasHit = hit;
    }

    /// <summary>Jerks the doll's head up, a little forward and to a side, and its chest after it.</summary>
    public void Flinch()
    {
        if (_dummy is { State: not DummyState.Ragdoll }) return;
        flinches++;
        var side = CosmeticRandom.Range(-1f, 1f);
        var jerk = Vector3.Transform(new Vector3(side * 0.5f, 1.2f, 0.35f), transform.rotation) * kick;
        head?.AddForce(jerk, ForceMode.VelocityChange);
        torso?.AddForce(jerk * 0.5f, ForceMode.VelocityChange);
    }

    public void Inspect(Utf8JsonWriter writer) => writer.WriteNumber("flinches", flinches);
}
