/*
 * Start reads the two stored switches, copies them to the toggles and starts the music if it is
 * on. After that TurnOnSFX and TurnOnBGM, called by the settings popup, change a switch in memory
 * and in the store together. The named effects check the effects switch at the moment they are
 * played, so callers need not ask first. Other code reaches the component through Instance, which
 * Awake sets.
 */
using System.Collections;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Shell;

/// <summary>
/// Plays the music and every sound effect, and keeps the two switches (music, effects) in the
/// preference store, where 0 means on and anything else off.
/// </summary>
public class SoundManager : Component
{
    internal SoundSource BGM = null!;
    internal SoundSource TouchSound = null!;
    internal SoundSource CollectSound = null!;
    internal SoundSource WrongSound = null!;
    internal SoundSource VictorySound = null!;
    internal SoundSource ButtonClickSound = null!;
    internal SoundSource mainAudioSource = null!;
    internal AudioClip shieldCollectAudioclip = null!;
    internal AudioClip shieldHitAudioclip = null!;
    internal Toggle? sfxToggle;
    internal Toggle? bgmToggle;

    /// <summary>
    /// One slot per thread: a thread on which no Awake has run reads null here.
    /// </summary>
    [ThreadStatic]
    private static SoundManager? _instance;

    internal bool isPlaySFX = true;
    internal bool isPlayBGM = true;
    internal bool setupCompleted;

    public static SoundManager? Instance => _instance.Exists() ? _instance : null;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        setupCompleted = false;
        // SettingController reads the same two keys by the same rule (0 is on), so a change of key
        // or meaning must be made in both.
        isPlayBGM = Engine.Prefs.GetInt("bgmSound") == 0;
        isPlaySFX = Engine.Prefs.GetInt("sfxSound") == 0;
        // Setting the toggles fires their events; setupCompleted still false keeps those from storing anything.
        if (bgmToggle is not null)
        {
            bgmToggle.IsOn = isPlayBGM;
        }
        if (sfxToggle is not null)
        {
            sfxToggle.IsOn = isPlaySFX;
        }
        setupCompleted = true;
        PlayBGM();
    }

    public void PlayTouchSound() => PlayEffect(TouchSound);

    public void PlayCollectSound() => PlayEffect(CollectSound);

    public void PlayWrongSound() => PlayEffect(WrongSound);

    public void PlayVictorySound() => PlayEffect(VictorySound);

    public void PlayClickSound() => PlayEffect(ButtonClickSound);

    public void PlayShieldCollected()
    {
        if (isPlaySFX)
        {
            mainAudioSource.PlayOneShot(shieldCollectAudioclip);
        }
    }

    public void PlayShieldHit()
    {
        if (isPlaySFX)
        {
            mainAudioSource.PlayOneShot(shieldHitAudioclip);
        }
    }

    /// <summary>
    /// Plays the clip whatever isPlaySFX says; a caller that wants the switch respected has to
    /// check it.
    /// </summary>
    public void PlaySound(AudioClip clip) => mainAudioSource.PlayOneShot(clip);

    public void PlayBGM()
    {
        if (isPlayBGM)
        {
            BGM.Play();
        }
    }

    public void StopBGM() => BGM.Stop();

    public void FadeOutBGM()
    {
        if (isPlayBGM)
        {
            StartRoutine(FadeOutSound(BGM));
        }
    }

    public void TurnOnSFX(bool value)
    {
        if (!setupCompleted)
        {
            return;
        }
        // Set before the click below, which passes through PlayEffect and would otherwise still be
        // muted by the old value.
        isPlaySFX = value;
        if (value)
        {
            PlayClickSound();
            Engine.Prefs.SetInt("sfxSound", 0);
        }
        else
        {
            Engine.Prefs.SetInt("sfxSound", 1);
        }
    }

    public void TurnOnBGM(bool value)
    {
        if (!setupCompleted)
        {
            return;
        }
        isPlayBGM = value;
        if (!value)
        {
            BGM.Stop();
        }
        else if (!BGM.IsPlaying)
        {
            // Reached only when the music is silent, so switching on what already plays does not
            // call Play again. It relies on isPlayBGM having been set above.
            PlayBGM();
        }
        Engine.Prefs.SetInt("bgmSound", value ? 0 : 1);
    }

    public IEnumerator FadeOutSound(SoundSource source)
    {
        // From a volume of 1, sixteen steps leave 0.04 and the seventeenth ends the loop, so the
        // fade takes about 1.7 seconds.
        while (source.Volume > 0f)
        {
            source.Volume -= 0.06f;
            yield return Wait.Seconds(0.1f);
        }
        source.Stop();
    }

    private void PlayEffect(SoundSource source)
    {
        if (isPlaySFX)
        {
            source.Play();
        }
    }
}
