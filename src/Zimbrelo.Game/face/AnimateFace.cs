using System.Collections;
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game;

/// <summary>
/// The face filter's head, alive: it gives the model its face and hair textures, turns it a little towards a new
/// random angle every 2 s and sways it slowly forward and back, and pulls the next of eleven grimaces (a shuffled
/// order, walked round) whenever the face has been still for 2 s. Made anew with every head the tracker places,
/// so the wobble and the grimace counter start over each time a face is found.
/// </summary>
public sealed class AnimateFace : Behaviour, IInspectable
{
    public const int GrimaceCount = TrovelimFaceAnimator.GrimaceCount;
    public const float StillSeconds = 2f;
    public const float WobbleSeconds = 2f;

    /// <summary>The part of the model that moves and turns.</summary>
    public GameObject? internalHead;

    /// <summary>The state machine of the object named "Head" (the face's animations).</summary>
    public Animator? head;

    public Material? faceMaterial, hairMaterial;
    public Texture2D? faceTexture, hairTexture;

    /// <summary>The slow sway forward and back.</summary>
    public bool Move = true;

    /// <summary>The wobble towards a new angle every 2 s.</summary>
    public bool Rotate = true;

    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;

    /// <summary>The current wobble target, Euler angles in degrees.</summary>
    public Vector3 newRotation;

    public int[] faceReactionList = new int[GrimaceCount];
    private int tempFaceReaction;
    public int currentFaceReaction;
    public float accumulatedTime;

    private Coroutine? wobble;

    /// <summary>The last trigger set, for the dump and the tests ("" before the first).</summary>
    public string lastGrimace { get; private set; } = "";

    /// <summary>Grimaces pulled since this head was made.</summary>
    public int grimaces { get; private set; }

    protected override void Start()
    {
        if (internalHead is not null)
        {
            startPosition = internalHead.transform.localPosition;
            startRotation = internalHead.transform.localRotation;
        }
        ShuffleFaceReactionList();
        // NOTE: the head found by name is the one under this model: the scene holds one tracked head at a time.
        head = FindHead();
        if (faceMaterial is not null) faceMaterial.mainTexture = faceTexture;
        if (hairMaterial is not null) hairMaterial.mainTexture = hairTexture;
        // The expressions are this component's, not the player's own: the desktop tracker drives no blend shapes.
        if (head is not null) head.enabled = true;
        WaitAndUpdate(WobbleSeconds);
    }

    private Animator? FindHead()
    {
        foreach (var a in GetComponentsInChildren<Animator>(true))
            if (a.gameObject.name == TrovelimFaceModel.HeadName) return a;
        return GameObject.Find(TrovelimFaceModel.HeadName)?.GetComponent<Animator>();
    }

    /// <summary>The order of the grimaces: 0 … 10, each place swapped with a place drawn from the whole list.</summary>
    public void ShuffleFaceReactionList()
    {
        for (var i = 0; i < faceReactionList.Length; i++) faceReactionList[i] = i;
        for (var i = 0; i < faceReactionList.Length; i++)
        {
            var j = GameHost.Current.GameRandom.Range(0, faceReactionList.Length);
            tempFaceReaction = faceReactionList[i];
            faceReactionList[i] = faceReactionList[j];
            faceReactionList[j] = tempFaceReaction;
        }
    }

    /// <summary>Starts the wobble: a new target at once, then every <paramref name="waitTime"/> seconds.</summary>
    public void WaitAndUpdate(float waitTime)
    {
        if (wobble is not null) StopCoroutine(wobble);
        wobble = StartCoroutine(Wobble(waitTime));
    }

    private IEnumerator Wobble(float waitTime)
    {
        var rng = GameHost.Current.CosmeticRandom;
        while (true)
        {
            var start = MathEx.ToEuler(startRotation);
            newRotation = start + new Vector3(rng.Range(-10, 10), rng.Range(-10, 10), rng.Range(-10, 10));
            yield return new WaitForSeconds(waitTime);
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (internalHead is not null)
        {
            var t = internalHead.transform;
            if (Rotate) t.localRotation = Quaternion.Slerp(t.localRotation, MathEx.Euler(newRotation), dt);
            if (Move)
            {
                var p = t.localPosition;
                var target = new Vector3(p.X, p.Y, startPosition.Z - 0.25f * MathF.Sin(Time.time));
                t.localPosition = Vector3.Lerp(p, target, Math.Clamp(dt, 0f, 1f));
            }
        }

        if (head is null) return;
        if (head.GetBool("animating"))
        {
            accumulatedTime = 0f;
            return;
        }
        accumulatedTime += dt;
        if (accumulatedTime < StillSeconds) return;
        accumulatedTime = 0f;
        var v = faceReactionList[currentFaceReaction];
        lastGrimace = TrovelimFaceAnimator.Trigger(v);
        head.SetTrigger(lastGrimace);
        grimaces++;
        currentFaceReaction = (currentFaceReaction + 1) % faceReactionList.Length;
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Grimace", lastGrimace);
        writer.WriteNumber("Grimaces", grimaces);
        writer.WriteBoolean("Animating", head?.GetBool("animating") ?? false);
        writer.WriteNumber("NextGrimace", currentFaceReaction);
        writer.WriteBoolean("Move", Move);
        writer.WriteBoolean("Rotate", Rotate);
    }
}
