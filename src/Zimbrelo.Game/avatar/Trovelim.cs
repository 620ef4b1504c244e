using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// The caricature of avatar mode: a vocabulary of named actions on two state machines (body on this object, head
/// on the object "Head"), the gate that keeps unforced actions from cutting each other off, the flags other
/// components read (copied from the machines every frame), the microphone reply, facing the camera, and the
/// costumes, mask, horn and sash.
/// </summary>
public sealed class Trovelim : Behaviour, IInspectable
{
    public Animator? bodyAnimator;
    public Animator? headAnimator;
    /// <summary>The head's state-machine definition; the head gets its animator from it at start.</summary>
    public AnimatorController? headController;
    public GameObject? head;

    public bool animating, listening, gettingHitFace, gettingHitStomach, pushingUp, punching, avoidLookingAtCamera, summoning;

    public int[] listeningReactionList = [0, 1, 2];
    public int tempReaction;
    public int currentReaction;

    /// <summary>Costume definitions; index 0 is the default suit.</summary>
    public Skin[] skins = [];
    public bool skinIsOn;
    private bool maskOn, hornOn, sashOn, fighting;
    private bool instantiated;

    /// <summary>The trigger pair of the last action the gate let through, for the dump and tests.</summary>
    public string lastAction { get; private set; } = "";

    /// <summary>The costume index last put on.</summary>
    public int skinIndex { get; private set; }

    private AudioSource? _bodyAudio, _headAudio;

    public bool maskIsOn
    {
        get => maskOn;
        set
        {
            maskOn = value;
            if (Part("Mask")?.GetComponent<MeshRenderer>() is { } r) r.enabled = value;
        }
    }

    public bool hornIsOn
    {
        get => hornOn;
        set
        {
            hornOn = value;
            if (Part("Horn")?.GetComponent<MeshRenderer>() is { } r) r.enabled = value;
        }
    }

    public bool sashIsOn
    {
        get => sashOn;
        set
        {
            sashOn = value;
            // The sash is drawn by a mesh renderer in this model (a skinned one on a rigged model); either kind counts.
            if (Part("Faixa")?.GetComponent<Renderer>() is { } r) r.enabled = value;
        }
    }

    public bool isFighting
    {
        get => fighting;
        set
        {
            fighting = value;
            SetBoolIfPresent(headAnimator, "Fighting", value);
            SetBoolIfPresent(bodyAnimator, "Fighting", value);
            if (value) StopSpeech();
        }
    }

    public Vector3 headPosition => (head ?? gameObject).transform.position;

    // The model's parts by name are looked for under the character only, so a second character could not switch
    // another's mask.
    private GameObject? Part(string name) => transform.FindDeep(name)?.gameObject;

    protected override void Start()
    {
        bodyAnimator ??= GetComponent<Animator>();
        head ??= Part("Head");
        if (head is not null && headController is not null)
        {
            headAnimator = head.GetComponent<Animator>() ?? head.AddComponent<Animator>();
            headAnimator.runtimeAnimatorController = headController;
        }
        _bodyAudio = GetComponent<AudioSource>();
        _headAudio = head?.GetComponent<AudioSource>();
        ShuffleReactionList();
        SetToIdle();
        maskIsOn = false;
        sashIsOn = false;
        hornIsOn = false;
        SetSkin(0);
        skinIsOn = false;
    }

    protected override void OnDestroy()
    {
        SetSkin(0);
        skinIsOn = false;
    }

    protected override void Update()
    {
        if (GetBool(bodyAnimator, "isListening")) listening = true;
        var headHit = GetBool(headAnimator, "GettingHit");
        gettingHitFace = GetBool(bodyAnimator, "GettingHitFace") || headHit;
        gettingHitStomach = GetBool(bodyAnimator, "GettingHitStomach") || headHit;
        pushingUp = GetBool(bodyAnimator, "PushingUp");
        punching = GetBool(bodyAnimator, "Punching");
        avoidLookingAtCamera = GetBool(bodyAnimator, "avoidLookingAtCamera");
        summoning = GetBool(bodyAnimator, "Summoning");
        hornIsOn = summoning;

        if (listening && !GetBool(bodyAnimator, "isListening"))
        {
            currentReaction = (currentReaction + 1) % listeningReactionList.Length;
            switch (listeningReactionList[currentReaction])
            {
                case 0: SpeakOfendendo(false); break;
                case 1: SpeakComunistaImoral(false); break;
                default: CalaBoca(false); break;
            }
            listening = false;
        }
        animating = GetBool(bodyAnimator, "Animating") || GetBool(headAnimator, "Animating");
    }

    /// <summary>Faces the camera once outside a fight; in a fight squares up in steps of more than 20 degrees.</summary>
    protected override void LateUpdate()
    {
        if (instantiated && !isFighting) return;
        if (Camera.main is not { } cam) return;
        var flat = cam.transform.forward with { Y = 0 };
        if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitZ;
        var target = MathEx.LookRotation(-Vector3.Normalize(flat), Vector3.UnitY);
        if (!isFighting)
        {
            transform.rotation = target;
        }
        else
        {
            var d = MathEx.Wrap360(MathEx.ToEuler(target).Y) - MathEx.Wrap360(transform.eulerAngles.Y);
            Face(d, target);
        }
        instantiated = true;
    }

    /// <summary>
    /// One facing step in a fight for a yaw difference <paramref name="d"/> (target minus current, both 0 to 360,
    /// not wrapped, so 5 against 355 is −350 and turns left).
    /// </summary>
    internal void Face(float d, Quaternion target)
    {
        if (d > 20f)
        {
            bodyAnimator?.SetTrigger("TurnRight");
            transform.rotation = target;
        }
        else if (d < -20f)
        {
            bodyAnimator?.SetTrigger("TurnLeft");
            transform.rotation = target;
        }
    }

    // ---- the gate ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Every action goes through here: unforced ones are dropped while the character is busy; forced ones end
    /// whatever runs (body back to "BreathingAnimation", head to "Idle") and start at once. Either way the speech
    /// in progress is cut.
    /// </summary>
    public void callAnimation(string bodyTrigger, string headTrigger, bool force)
    {
        if (!force && (animating || gettingHitFace || gettingHitStomach)) return;
        if (force)
        {
            if (GetBool(bodyAnimator, "Animating"))
            {
                bodyAnimator!.SetBool("Animating", false);
                bodyAnimator.Play("BreathingAnimation", 0);
            }
            if (GetBool(headAnimator, "Animating"))
            {
                headAnimator!.SetBool("Animating", false);
                headAnimator.Play("Idle", 0);
            }
        }
        StopSpeech();
        if (!string.IsNullOrEmpty(bodyTrigger)) Fire(bodyAnimator, bodyTrigger);
        if (!string.IsNullOrEmpty(headTrigger)) Fire(headAnimator, headTrigger);
        lastAction = string.IsNullOrEmpty(headTrigger) ? bodyTrigger : string.IsNullOrEmpty(bodyTrigger) ? headTrigger : bodyTrigger + "/" + headTrigger;
    }

    private void StopSpeech()
    {
        _bodyAudio?.Stop();
        _headAudio?.Stop();
    }

    public void SpeakOfendendo(bool force) => callAnimation("Speaking01", "Ofendendo", force);
    public void SpeakOfendendoNoForce() => SpeakOfendendo(false);
    public void SpeakComunistaImoral(bool force) => callAnimation("Yelling03", "ComunistaImoral", force);
    public void CalaBoca(bool force) => callAnimation("Yelling03", "CalaBoca", force);
    public void SpeakCanalha(bool force) => callAnimation("Yelling02", "Canalha", force);
    public void SpeakVagabundoBandido(bool force) => callAnimation("Yelling03", "VagabundoBandido", force);
    public void SpeakTaDeBrinks(bool force) => callAnimation("Speaking03", "TaDeBrinks", force);
    public void SpeakJohnnyBravo(bool force) => callAnimation("Speaking03", "JohnnyBravo", force);
    public void SpeakEstadosUnidos(bool force) => callAnimation("Speaking03", "EstadosUnidos", force);
    public void SpeakVirgem(bool force) => callAnimation("Speaking03", "Virgem", force);
    public void SpeakNaoToDeBriga(bool force) => callAnimation("Speaking02", "NaoToDeBriga", force);
    public void SpeakHemorroida(bool force) => callAnimation("Speaking02", "Hemorroida", force);
    public void SpeakInocentes(bool force) => callAnimation("Speaking02", "Inocentes", force);
    public void SpeakPresidente(bool force) => callAnimation("Speaking02", "Presidente", force);
    public void SpeakTriste(bool force) => callAnimation("Speaking02", "Triste", force);
    public void SpeakChorei(bool force) => callAnimation("Speaking02", "Chorei", force);
    public void SpeakCocoDiaSimDiaNao(bool force) => callAnimation("Speaking01", "Coco", force);
    public void SpeakTortura(bool force) => callAnimation("Speaking01", "Tortura", force);
    public void SpeakHomofobico(bool force) => callAnimation("Speaking01", "Homofobico", force);
    public void SpeakTentaramAssassinar(bool force) => callAnimation("Speaking01", "TentaramMeAssassinar", force);
    public void Arminha(bool force) => callAnimation("Arminha", "Arminha", force);
    public void Sneeze(bool force) => callAnimation("Sneeze", "Sneeze", force);
    public void CowSummon(bool force) => callAnimation("CowSummon", "", force);
    public void Continencia(bool force) => callAnimation("Continencia", "", force);
    public void PushUp(bool force) => callAnimation("PushUp", "", force);
    public void BeingHit01(bool force) => callAnimation("BeingHit01", "GettingHit", force);
    public void BeingHit02(bool force) => callAnimation("BeingHit02", "GettingHit", force);
    public void BeingHit03(bool force) => callAnimation("BeingHit03", "GettingHit", force);
    public void BeingPunched(bool force) => callAnimation("BeingPunched", "GettingHit", force);
    public void Jab(bool force) => callAnimation("Jab", "", force);
    public void Straight(bool force) => callAnimation("Straight", "", force);
    public void Listening() => callAnimation("Listen", "Listen", false);
    public void Faint() => callAnimation("Faint", "", false);
    public void Faint2() => callAnimation("Faint 2", "", false);
    public void Faint3() => callAnimation("Faint 3", "", false);

    public void celebrate(bool doIt)
    {
        if (bodyAnimator is null) return;
        SetBoolIfPresent(bodyAnimator, "Celebrating", doIt);
    }

    public void SetToIdle() => bodyAnimator?.SetTrigger("Breathing");

    public void ShuffleReactionList() => Shuffle(listeningReactionList, ref tempReaction);

    /// <summary>The game's one shuffle: each position in turn swaps with a position drawn from the whole list.</summary>
    public static void Shuffle(int[] list, ref int temp)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var j = GameRandom.Range(0, list.Length);
            temp = list[i];
            list[i] = list[j];
            list[j] = temp;
        }
    }

    // ---- costumes ------------------------------------------------------------------------------------------------

    /// <summary>Dresses the character in costume <paramref name="index"/>; an index with no costume is refused with a warning.</summary>
    public void SetSkin(int index)
    {
        if ((uint)index >= (uint)skins.Length)
        {
            // The default suit is the model itself: with no costume table there is nothing to put back.
            if (index != 0 || skins.Length > 0) Debug.LogWarning($"Trovelim: no skin {index} (there are {skins.Length})");
            return;
        }
        var s = skins[index];
        foreach (var e in s.activeElements)
        {
            if (e.element is null) continue;
            e.element.SetActive(true);
            if (e.element.GetComponent<Renderer>() is not { } renderer) continue;
            foreach (var m in e.materials)
            {
                if (m.material is null) continue;
                foreach (var r in renderer.sharedMaterials)
                {
                    if (r is null || !SameMaterial(r.name, m.material.name)) continue;
                    r.mainTexture = m.texture;
                    if (m.normal is not null) r.SetTexture(Material.BumpMapId, m.normal);
                    if (m.texture is not null) r.SetTexture(Material.DrawingTexId, m.texture);
                }
            }
        }
        foreach (var e in s.inactiveElement) e.element?.SetActive(false);
        skinIsOn = true;
        skinIndex = index;
    }

    public void SetDefaultSkin()
    {
        SetSkin(0);
        skinIsOn = false;
    }

    /// <summary>A material matches by its name, or as the per-renderer copy the engine names "X (Instance)".</summary>
    public static bool SameMaterial(string candidate, string name) =>
        candidate == name || candidate == name + " (Instance)";

    /// <summary>
    /// Sets an action's trigger. The head's "GettingHit" is both the hit reactions' trigger and the flag read
    /// while the grimace runs; a machine holds one parameter per name, so there it is a bool that the action sets
    /// and the grimace's state clears as it ends.
    /// </summary>
    private static void Fire(Animator? a, string name)
    {
        if (a is null) return;
        foreach (var p in a.parameters)
        {
            if (p.name != name) continue;
            if (p.type == AnimatorControllerParameterType.Bool) a.SetBool(name, true);
            else a.SetTrigger(name);
            return;
        }
    }

    private static bool GetBool(Animator? a, string name) => a is not null && a.HasParameter(name) && a.GetBool(name);

    private static void SetBoolIfPresent(Animator? a, string name, bool value)
    {
        if (a is not null && a.HasParameter(name)) a.SetBool(name, value);
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("animating", animating);
        writer.WriteBoolean("gettingHitFace", gettingHitFace);
        writer.WriteBoolean("gettingHitStomach", gettingHitStomach);
        writer.WriteBoolean("pushingUp", pushingUp);
        writer.WriteBoolean("punching", punching);
        writer.WriteBoolean("listening", listening);
        writer.WriteBoolean("summoning", summoning);
        writer.WriteBoolean("isFighting", isFighting);
        writer.WriteNumber("skin", skinIndex);
        writer.WriteBoolean("skinIsOn", skinIsOn);
        writer.WriteString("lastAction", lastAction);
    }
}
