using System.Collections;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Services;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game;

// The boxing fight: a 4-second countdown, 30 seconds of boxing and a result screen, on the controller's own
// states 7/8/9. The costume relays (the shop's buttons) dress the character through Trovelim.
public sealed partial class AvatarController
{
    public const int FullLife = 100;
    public const int BlowDamage = 5;
    public const int FightLength = 30;
    public const int CountdownStart = 4;
    public const float AttackInterval = 1.5f;
    public const float ReachAR = 1f;
    public const float ReachPlain = 5f;

    private int _playerLife = FullLife;
    private int _avatarLife = FullLife;
    private int _timer = FightLength;
    // NOTE: both carry over from one fight to the next: the first clock tick and Vumbo's first jab of a new fight
    // come early by what the last one left.
    public float accumulatedFightingTime;
    public float waitToPunch;
    public int countingNumber;
    public Coroutine? countdownCoroutine;
    public AudioClip? ring01, ring03;
    private AudioSource? _fightAudio;

    /// <summary>The countdown's last text, the result's last text (dump and tests read them).</summary>
    public string countdownShown { get; private set; } = "";
    public string fightResult { get; private set; } = "";

    public int playerLife
    {
        get => _playerLife;
        set => SetLife(ref _playerLife, value, static (ui, f) => ui.FightUpdatePlayerLife(f));
    }

    public int AvatarLife
    {
        get => _avatarLife;
        set => SetLife(ref _avatarLife, value, static (ui, f) => ui.FightUpdateTrovelimLife(f));
    }

    /// <summary>Stores a life, shows it as a fraction on its bar, and ends the fight when it is exactly 0.</summary>
    private void SetLife(ref int life, int value, Action<UIController, float> show)
    {
        life = value;
        if (Ui is { } ui) show(ui, value / (float)FullLife);
        if (value == 0) currentState = State.AvatarFightingGameOver;
    }

    public int timer
    {
        get => _timer;
        set
        {
            _timer = value;
            Ui?.FightUpdateTimer(value);
            if (value == 0) currentState = State.AvatarFightingGameOver;
        }
    }

    /// <summary>Made at scene start: the bells and the source that strikes them.</summary>
    private void CreateFightRoutine()
    {
        _fightAudio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _fightAudio.playOnAwake = false;
        ring01 ??= Resources.Load<AudioClip>(GameSounds.Ring01);
        ring03 ??= Resources.Load<AudioClip>(GameSounds.Ring03);
    }

    private void StopFightRoutine()
    {
        StopCoroutine(countdownCoroutine);
        countdownCoroutine = null;
    }

    /// <summary>The fight button: starts a countdown, or cancels the one running.</summary>
    public void FightStart()
    {
        if (Character is not { } t) return;
        if (_currentState == State.AvatarCountdownToFight)
        {
            currentState = State.AvatarSpawned;
            StopFightRoutine();
            return;
        }
        currentState = State.AvatarCountdownToFight;
        countingNumber = CountdownStart;
        CountDown();
        StopListener(t);
        OnlineServices.Current.Analytics.LogEvent("StartedFighting");
    }

    /// <summary>Starts a fresh countdown routine (a routine that has run to its end cannot be started again).</summary>
    public void CountDown()
    {
        StopFightRoutine();
        countdownCoroutine = StartCoroutine(CountdownSteps());
    }

    private IEnumerator CountdownSteps()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            countingNumber--;
            if (countingNumber < 0)
            {
                SetCountdown(UIController.VAI);
                countdownCoroutine = null;
                currentState = State.AvatarFighting;
                if (_fightAudio is not null && ring01 is not null) _fightAudio.PlayOneShot(ring01);
                yield break;
            }
            SetCountdown(countingNumber == 0 ? UIController.VAI : NumberTexts.Of(countingNumber));
            yield return second;
        }
    }

    private void SetCountdown(string text)
    {
        countdownShown = text;
        Ui?.FightSetCountdownText(text);
    }

    /// <summary>Entry actions of the countdown, the fight and its result.</summary>
    private void EnterFightState(State s)
    {
        switch (s)
        {
            case State.AvatarCountdownToFight:
                hands?.SetFighting(true);
                playerLife = FullLife;
                AvatarLife = FullLife;
                fightResult = "";
                break;
            case State.AvatarFighting:
                timer = FightLength;
                hands?.SetFighting(true);
                playerLife = FullLife;
                AvatarLife = FullLife;
                break;
            case State.AvatarFightingGameOver:
                EnterGameOver();
                break;
        }
    }

    private void EnterGameOver()
    {
        hands?.SetFighting(false);
        Ui?.CallTransition(TransitionNames.AvatarFightingGameOver);
        var t = Character;
        if (t is not null)
        {
            t.isFighting = false;
            if (_playerLife < _avatarLife) t.celebrate(true);
            else t.SpeakTriste(false);
        }
        if (_fightAudio is not null && ring03 is not null) _fightAudio.PlayOneShot(ring03);
        string message, analytics;
        if (_playerLife < _avatarLife) (message, analytics) = (UIController.PERDEU, "LostTheBoxingGame");
        else if (_avatarLife < _playerLife) (message, analytics) = (UIController.GANHOU, "WonTheBoxingGame");
        else (message, analytics) = (UIController.EMPATOU, "TiedTheBoxingGame");
        fightResult = message;
        Ui?.FightShowGameOverMessage(message);
        OnlineServices.Current.Analytics.LogEvent(analytics);
    }

    /// <summary>The per-frame step of the fight states.</summary>
    private void FightStep()
    {
        if (Character is not { } t) return;
        switch (_currentState)
        {
            case State.AvatarCountdownToFight:
                t.isFighting = true;
                break;
            case State.AvatarFighting:
                t.isFighting = true;
                Attack(t);
                // The excess over a second is dropped, so the 30 ticks take a little longer than 30 s.
                accumulatedFightingTime += Time.deltaTime;
                if (accumulatedFightingTime > 1f)
                {
                    accumulatedFightingTime = 0f;
                    timer = _timer - 1;
                }
                break;
        }
    }

    private void Attack(Trovelim t)
    {
        if (hands is null) return;
        var reach = AR ? ReachAR : ReachPlain;
        if (System.Numerics.Vector3.Distance(hands.transform.position, t.transform.position) >= reach) return;
        if (waitToPunch > AttackInterval && !t.gettingHitFace)
        {
            if (GameRandom.Range(0, 100) < 50) t.Jab(false);
            else t.Straight(false);
            // Also when the gate dropped the punch: the wait starts again either way.
            waitToPunch = 0f;
        }
        waitToPunch += Time.deltaTime;
    }

    /// <summary>A head hit during the fight takes a blow off the character's life.</summary>
    public void FightAvatarGotPunched() => AvatarLife = _avatarLife - BlowDamage;

    /// <summary>Kept for callers of the fight; the player's damage comes through <see cref="BloodBang.Hit"/>.</summary>
    public void FightPlayerGotPunched() => playerLife = _playerLife - BlowDamage;

    // NOTE: the listener stays off after a fight closed from its result screen; only the back command turns it on.
    private static void StopListener(Trovelim t)
    {
        if (t.GetComponent<MicInput>() is not { } mic) return;
        mic.StopAudio();
        mic.enabled = false;
    }

    private void RestartListener()
    {
        if (Character?.GetComponent<MicInput>() is not { } mic) return;
        mic.enabled = true;
        mic.StartAudio();
    }

    private void InspectFight(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("fight");
        writer.WriteNumber("playerLife", _playerLife);
        writer.WriteNumber("avatarLife", _avatarLife);
        writer.WriteNumber("timer", _timer);
        writer.WriteNumber("countingNumber", countingNumber);
        writer.WriteString("countdown", countdownShown);
        writer.WriteString("result", fightResult);
        writer.WriteNumber("waitToPunch", MathF.Round(waitToPunch, 3));
        writer.WriteEndObject();
        writer.WriteStartArray("bubbles");
        foreach (var b in FindObjectsOfType<SpeechBubbleScript>())
        {
            writer.WriteStartObject();
            writer.WriteString("name", b.name);
            writer.WriteBoolean("shown", b.shown);
            writer.WriteBoolean("closed", b.closed);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private void Dress(int skin)
    {
        if (Character is not { } t) return;
        if (t.skinIsOn) t.SetDefaultSkin();
        t.SetSkin(skin);
    }

    public void MaskButtonPressed()
    {
        if (Character is { } t) t.maskIsOn = !t.maskIsOn;
    }

    public void SashButtonPressed()
    {
        if (Character is { } t) t.sashIsOn = !t.sashIsOn;
    }

    public void DefaultSuitButtonPressed() => Character?.SetDefaultSkin();
    public void MelvarButtonPressed() => Dress(1);
    public void JokerButtonPressed() => Dress(2);
    public void MelvarLoveButtonPressed() => Dress(3);
    public void MelhorOsvilButtonPressed() => Dress(4);
    public void GadoButtonPressed() => Dress(5);
    public void SuitButtonPressed() => Ui?.ShoppingCanvasShow();
    public void CloseShopPressed() => UIController.Instance?.ShoppingCavasHide();
}
