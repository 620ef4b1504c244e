/*
 * Turns blows to the belly into a reaction and a later spoken reply. A collision that qualifies
 * goes through GotHit, which latches gotHit and starts the hit action on Trovelim; Update then
 * waits for Trovelim's face and stomach flags to clear, speaks one of two lines and releases the
 * latch. While it is set, further hits start nothing.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>The character's belly as a hit receiver: punches and oranges double him over, and he answers once it is over.</summary>
public sealed class Torso : Behaviour
{
    public bool gotHit;
    public GameObject? stomachParticleTemplate;
    public Trovelim? trovelim;
    public AvatarController? controller;

    protected override void Start() => controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.rigidbody is not { } body) return;
        var t = FindCharacter();
        if (t is null || t.pushingUp) return;
        if (body.gameObject.name == "hand_IK.R")
        {
            // Punches are ignored during a fight; the orange branch below has no such check.
            if (t.gettingHitFace || t.gettingHitStomach || t.isFighting) return;
            if (body.GetComponent<HandCollider>() is { handController: { } hand } && hand.GetBool("Punching")) GotHit(body.gameObject);
            return;
        }
        if (body.gameObject.tag == "Throwing" && body.GetComponent<ObjectThrown>() is { } orange)
        {
            // The orange bursts even when GotHit then ignores the hit.
            orange.Explode();
            GotHit(body.gameObject);
        }
    }

    public void GotHit(GameObject other)
    {
        var t = FindCharacter();
        if (t is null || gotHit || t.gettingHitFace || t.gettingHitStomach) return;
        gotHit = true;
        HitEffect.Play(stomachParticleTemplate, other.transform);
        // Forced, so it cuts off whatever action is running.
        t.BeingHit02(true);
    }

    protected override void Update()
    {
        var t = FindCharacter();
        if (t is null || !gotHit || t.gettingHitFace || t.gettingHitStomach) return;
        // Draws 0 to 99, so 0 to 49 picks the first line: even odds.
        if (GameRandom.Range(0, 100) < 50) t.SpeakVagabundoBandido(false);
        else t.SpeakChorei(false);
        // Cleared even if Trovelim's gate dropped the unforced line, so a reply is tried once per
        // hit.
        gotHit = false;
    }

    private Trovelim? FindCharacter()
    {
        if (IsDestroyed(trovelim)) trovelim = GameObject.Find("TrovelimCharacter")?.GetComponent<Trovelim>();
        return trovelim;
    }
}
