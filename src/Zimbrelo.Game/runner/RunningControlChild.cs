/*
 * Turns the character's collisions into changes on the parent's RunningControl, and plays the
 * clips that belong to its movement. CheckCollision sorts a hit by tag, has CountVotes tally the
 * contact normals and Decide name the winner, and ends in Stumble, Bump or a new standing height.
 * Bump opens a timed window in which another bump counts as a crash, while Stumble moves the
 * control to Continue or GameOver. The sound methods share one AudioSource, so a clip that starts
 * replaces the one before it.
 */
using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// The character's body: it judges each collision by its contact normals as a crash, a side bump or a landing
/// on something to stand on, and plays the character's own running, jump and slide sounds.
/// </summary>
public sealed class RunningControlChild : Behaviour
{
    public const string ObstacleTag = "Obstacle";
    public const string VehicleTag = "Vehicle";
    public const string SteppableTag = "SteppableObstacle";

    public AudioClip? runningAudio;
    public AudioClip? jumpAudio;
    public AudioClip? slideAudio;
    public GameObject? bumpEffect;
    public GameObject? hitEffect;
    public readonly float yOffset = 0.5f;
    public RunningControl? control;
    public bool stumbled;
    public float lastCollisionTime;
    public bool bumped;

    private AudioSource? _source;

    private static readonly string[] ClearedTriggers = ["Run", "Jump", "SlideLeft", "SlideRight", "StrafeLeft", "StrafeRight"];

    /// <summary>
    /// The component is looked up on first use and then kept; while none is found, the next access
    /// searches again.
    /// </summary>
    private AudioSource? Source => _source ??= GetComponent<AudioSource>();

    private ParticleSystem? BumpParticles => bumpEffect?.GetComponent<ParticleSystem>();

    private static AudioController? Audio => AudioController.Instance;

    /// <summary>
    /// A null control fails the pattern too, so without a RunningControl on the parent no collision
    /// is judged.
    /// </summary>
    private bool Judging => control is { State: GameState.Running or GameState.Testing };

    protected override void Start()
    {
        control = transform.parent?.gameObject.GetComponent<RunningControl>();
        if (bumpEffect is not null)
        {
            // The effect object stays active but stopped, so a later bump only has to call Play on
            // its particles.
            bumpEffect.SetActive(true);
            BumpParticles?.Stop();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => CheckCollision(collision);

    protected override void OnCollisionExit(Collision collision)
    {
        // GetContact(0) below needs at least one contact, so an exit that reports none is dropped
        // here.
        if (!Judging || collision.contactCount == 0) return;
        var other = collision.gameObject;
        if (other.name is ObstacleTag or VehicleTag or SteppableTag) Stumble(other, collision.GetContact(0).point);
    }

    public void CheckCollision(Collision collision)
    {
        var now = Time.time;
        if (!Judging)
        {
            // The time is noted even while nothing is judged, so a contact just before the run
            // starts still counts as recent in the bump check.
            lastCollisionTime = now;
            return;
        }
        var other = collision.collider;
        // A collision without contact points falls back to the other object's position, so Stumble
        // still has a place for its hit effect.
        var firstPoint = collision.contactCount > 0 ? collision.GetContact(0).point : other.transform.position;
        if (other.gameObject.CompareTag(ObstacleTag))
        {
            Stumble(other.gameObject, firstPoint);
            lastCollisionTime = now;
            return;
        }
        var vehicle = other.gameObject.CompareTag(VehicleTag);
        if (!vehicle && !other.gameObject.CompareTag(SteppableTag))
        {
            lastCollisionTime = now;
            return;
        }

        // Only vehicles and steppable obstacles get this far; for them the side that was hit
        // decides the outcome, not the tag.
        var (obstacle, bump, platform) = CountVotes(collision);
        Debug.Log("**************************************");
        Debug.Log("obstacle: " + obstacle);
        Debug.Log("bump: " + bump);
        Debug.Log("platform: " + platform);

        switch (Decide(obstacle, bump, platform))
        {
            case CollisionType.Bump:
                // A bump counts only when more than five frames' time has passed since the last
                // noted collision, about 0.083 s at 60 frames a second. A sooner one breaks out of
                // the switch and is handled as something to stand on.
                if (now - lastCollisionTime > 5f * Time.deltaTime)
                {
                    if (bumped) Stumble(other.gameObject, firstPoint);
                    else Bump();
                    lastCollisionTime = now;
                    return;
                }
                break;
            case CollisionType.Obstacle:
                Stumble(other.gameObject, firstPoint);
                return;
            // Decide also answers Platform for ties and for no votes, so the majority is tested
            // again: the roof sound needs a real landing on a vehicle.
            case CollisionType.Platform when vehicle && platform > obstacle && platform > bump:
                Audio?.PlayCarTopBump();
                break;
        }

        // Anything else is something to stand on.
        var top = other.bounds;
        if (control is not null)
        {
            // The standing height is the top of the bounds plus yOffset: a roof at Y 1.5 gives
            // 2.0.
            control.characterHeight = top.max.Y + yOffset;
            control.platformBounds = top;
            if (control.animator is { } a && !a.GetCurrentAnimatorStateInfo(0).IsName("Running")) a.SetTrigger("Run");
        }
        lastCollisionTime = now;
    }

    /// <summary>Counts the contact normals: sides and undersides push back, a roof is stood on, a back end is a crash.</summary>
    public static (int obstacle, int bump, int platform) CountVotes(Collision collision)
    {
        // Only normals exactly along an axis vote; a slanted one, or one with Z of 1, adds
        // nothing. Two contacts facing up and one with Z of -1 give (1, 0, 2), which Decide turns
        // into Platform.
        int obstacle = 0, bump = 0, platform = 0;
        for (var i = 0; i < collision.contactCount; i++)
        {
            var n = collision.GetContact(i).normal;
            if (n.X == 1f) bump++;
            if (n.X == -1f) bump++;
            if (n.Y == 1f) platform++;
            if (n.Y == -1f) bump++;
            if (n.Z == -1f) obstacle++;
        }
        return (obstacle, bump, platform);
    }

    /// <summary>The outcome a strict majority of votes gives; a tie, or no votes, is a platform.</summary>
    public static CollisionType Decide(int obstacle, int bump, int platform)
    {
        // Each test is strict against both rivals, so 2 obstacle and 2 bump votes pass none of
        // them and reach the final Platform.
        if (bump > obstacle && bump > platform) return CollisionType.Bump;
        if (platform > obstacle && platform > bump) return CollisionType.Platform;
        if (obstacle > bump && obstacle > platform) return CollisionType.Obstacle;
        return CollisionType.Platform;
    }

    public void Stumble(GameObject other, Vector3 contact)
    {
        if (other.CompareTag(VehicleTag)) Audio?.PlayCarStumble();
        else Audio?.PlayObstacleHit();
        Audio?.PlayHurt();
        stumbled = true;
        BumpParticles?.Stop();
        if (control?.animator is { } a && !a.GetCurrentAnimatorStateInfo(0).IsName("Stumble"))
        {
            // Triggers still waiting from earlier moves are cleared first, so none of them can
            // pull the animator out of the stumble.
            foreach (var t in ClearedTriggers) a.ResetTrigger(t);
            a.SetTrigger("Stumble");
        }
        BumpParticles?.Stop();
        // The Car is searched from two levels above the object that was hit; with a shallower
        // hierarchy no car is marked.
        if (other.transform.parent?.parent is { } grandparent && grandparent.gameObject.GetComponentInChildren<Car>() is { } car)
            car.collided = true;
        // With at least one continue left the player may go on, with 0 the game is over. Neither
        // state is one that Judging accepts.
        if (control is not null)
            control.State = InterSceneController.Instance.Continues >= 1 ? GameState.Continue : GameState.GameOver;
        if (hitEffect is not null)
        {
            var hit = Instantiate(hitEffect, contact, Quaternion.Identity);
            hit.transform.localScale = new Vector3(2f, 2f, 2f);
        }
    }

    public void Bump()
    {
        // Once the character has stumbled, a side bump no longer changes the lane or opens a
        // window.
        if (stumbled) return;
        Audio?.PlayCarBump();
        if (control is not null) control.Lane = control.previousLane;
        // Each bump opens its own window and earlier ones run on: after a quick double hit, the first one's
        // window is already open when a third comes, and that third is a crash.
        StartCoroutine(BumpRoutine());
    }

    /// <summary>
    /// The bumped flag goes up half a second after the hit and stays for two: a bump at 10.0 s
    /// makes another at 11.0 s a crash, while one at 10.3 s is still a plain bump.
    /// </summary>
    private IEnumerator BumpRoutine()
    {
        BumpParticles?.Play();
        yield return new WaitForSeconds(0.5f);
        BumpParticles?.Play();
        bumped = true;
        yield return new WaitForSeconds(2f);
        bumped = false;
        BumpParticles?.Stop();
    }

    // ---- the character's own sounds ----

    public void PlayRunningAudio()
    {
        if (Source is not { } src) return;
        if (src.isPlaying && !(src.clip != runningAudio && src.time == 1f)) return;
        src.Stop();
        // Loop and volume are set on each start because PlayOnce leaves the shared source at full
        // volume without looping.
        src.loop = true;
        src.volume = 0.2f;
        src.clip = runningAudio;
        src.Play();
    }

    public void PlayJumpAudio() => PlayOnce(jumpAudio);

    public void PlaySlideAudio() => PlayOnce(slideAudio);

    /// <summary>
    /// Stops whatever the source is playing, the running loop included, and undoes the loop's
    /// settings before the new clip starts.
    /// </summary>
    private void PlayOnce(AudioClip? clip)
    {
        if (Source is not { } src) return;
        src.Stop();
        src.loop = false;
        src.volume = 1f;
        src.clip = clip;
        src.Play();
    }

    public void StopAudio() => Source?.Stop();
}
