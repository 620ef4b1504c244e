/*
 * Picks the contact sound from the hands' animator flags when the trigger meets the face; Head
 * starts the hit reaction from its own trigger callback.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>On the right hand's trigger: the slap or punch sound as it meets the face.</summary>
public sealed class HandCollider : Behaviour
{
    public Trovelim? trovelim;
    /// <summary>
    /// Head reads this too: while it is null, a hand contact gives neither sound nor reaction.
    /// </summary>
    public HandsController? handController;
    public AudioClip? slap, punch;

    private AudioSource? _audio;

    protected override void Awake() => _audio = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (IsDestroyed(trovelim)) trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != "Head" || handController is null || trovelim is null) return;
        var slapping = handController.GetBool("Slapping");
        if (!slapping && !handController.GetBool("Punching")) return;
        if (trovelim.gettingHitFace || trovelim.gettingHitStomach) return;
        // A contact during a playing clip is dropped, not queued.
        if (_audio is null || _audio.isPlaying) return;
        // With both flags set, the slap wins.
        _audio.clip = slapping ? slap : punch;
        _audio.Play();
    }
}
