using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game;

/// <summary>
/// The character's face as a hit receiver: slaps and punches of the right hand and oranges start a hit reaction
/// and spray particles; from the eleventh punch on (no costume worn) the face bruises a step more each punch;
/// once the reaction is over the character answers with a line, except in a fight.
/// </summary>
public sealed class Head : Behaviour
{
    public bool gotHit;
    public GameObject? faceParticleTemplate;
    public Trovelim? trovelim;
    public AvatarController? controller;
    /// <summary>Face textures; entry 0 is the unbruised face.</summary>
    public Texture2D[] hitBruises = [];
    public string faceMaterialName = "";
    public Material? faceMaterial;
    public int hitCount;
    public int hitBruiseIndex;
    public int[] hitReactionList = [0, 1, 2, 3];
    public int tempHitReaction;
    public int currentHitReaction;
    /// <summary>The renderer whose materials hold the face; this object's own when not set.</summary>
    public Renderer? faceRenderer;

    protected override void Start()
    {
        controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();
        Trovelim.Shuffle(hitReactionList, ref tempHitReaction);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != "hand_IK_R" || other.GetComponent<HandCollider>() is not { handController: { } hand }) return;
        if (!hand.GetBool("Punching") && !hand.GetBool("Slapping")) return;
        if (FindCharacter() is not { pushingUp: false }) return;
        GotHit(other.gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.rigidbody is not { } body || body.gameObject.tag != "Throwing") return;
        if (body.GetComponent<ObjectThrown>() is not { } orange) return;
        if (FindCharacter() is not { pushingUp: false }) return;
        GotHit(body.gameObject);
        orange.Explode();
    }

    public void GotHit(GameObject other)
    {
        var t = FindCharacter();
        if (t is null || gotHit || t.gettingHitFace || t.gettingHitStomach) return;
        gotHit = true;
        HitEffect.Play(faceParticleTemplate, other.transform);
        if (t.isFighting)
        {
            t.BeingPunched(true);
            controller?.FightAvatarGotPunched();
        }
        else if (GameRandom.Range(0, 100) <= 50) t.BeingHit03(true);
        else t.BeingHit01(true);

        if (!t.skinIsOn && other.GetComponent<HandCollider>() is { handController: { } hand } && hand.GetBool("Punching"))
        {
            hitCount++;
            if (hitCount > 10)
            {
                hitBruiseIndex++;
                if (hitBruiseIndex < hitBruises.Length && FaceMaterial() is { } face)
                {
                    face.SetTexture(Material.MainTexId, hitBruises[hitBruiseIndex]);
                    face.SetTexture(Material.DrawingTexId, hitBruises[hitBruiseIndex]);
                    // The layer is left undrawn while the face is clear.
                    if (faceRenderer is not null) faceRenderer.enabled = true;
                }
            }
        }
    }

    protected override void Update()
    {
        FaceMaterial();
        var t = FindCharacter();
        if (t is null || !gotHit || t.gettingHitFace || t.gettingHitStomach) return;
        if (!t.isFighting)
        {
            currentHitReaction = (currentHitReaction + 1) % hitReactionList.Length;
            if (!t.animating)
            {
                switch (hitReactionList[currentHitReaction])
                {
                    case 0: t.SpeakVagabundoBandido(false); break;
                    case 1: t.SpeakChorei(false); break;
                    case 2: t.SpeakNaoToDeBriga(false); break;
                    default: t.SpeakComunistaImoral(false); break;
                }
            }
        }
        gotHit = false;
    }

    private Trovelim? FindCharacter()
    {
        if (IsDestroyed(trovelim)) trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
        return trovelim;
    }

    /// <summary>The face material among the head renderer's own copies, looked up until found.</summary>
    private Material? FaceMaterial()
    {
        if (faceMaterial is not null) return faceMaterial;
        var r = faceRenderer ?? GetComponent<Renderer>();
        if (r is null) return null;
        foreach (var m in r.materials)
            if (m is not null && Trovelim.SameMaterial(m.name, faceMaterialName)) return faceMaterial = m;
        return null;
    }
}
