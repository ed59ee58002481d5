using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Timing;

namespace Kovra.Sound;

/// <summary>
/// Starts a music and an ambiance when its object is enabled, and stops them when it is disabled.
/// A music already playing is left to play on, so pages that share one music do not restart it.
/// </summary>
public sealed class PlayMusicOrAmbiance : SceneComponent
{
    /// <summary>Start the sounds when enabled.</summary>
    public bool m_PlayOnAwake = true;
    /// <summary>Stop music and ambiance when disabled.</summary>
    public bool m_StopOnDisable = true;
    /// <summary>This component has a music.</summary>
    public bool m_PlayingMusic;
    /// <summary>Start the music automatically.</summary>
    public bool m_AutoPlayMusic = true;
    /// <summary>Generic sound id of the music.</summary>
    public string m_MusicSoundId = string.Empty;
    /// <summary>Music volume (the default-volume sentinel keeps the channel's).</summary>
    public float m_CustomMusicVolume = SoundSystem.DefaultVolume;
    /// <summary>This component has an ambiance.</summary>
    public bool m_PlayingAmbiance;
    /// <summary>Start the ambiance automatically.</summary>
    public bool m_AutoPlayAmbiance = true;
    /// <summary>Generic sound id of the ambiance.</summary>
    public string m_AmbianceSoundId = string.Empty;
    /// <summary>Ambiance volume (the default-volume sentinel keeps the channel's).</summary>
    public float m_CustomAmbianceVolume = SoundSystem.DefaultVolume;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (m_PlayOnAwake) StartRoutine(PlayAtEndOfFrame());
    }

    private IEnumerator PlayAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (m_PlayingAmbiance && m_AutoPlayAmbiance && m_AmbianceSoundId.Length > 0) PlayAmbiance();
        if (m_PlayingMusic && m_AutoPlayMusic && m_MusicSoundId.Length > 0 && SoundSystem.instance?.IsMusicPlaying(m_MusicSoundId) == false) PlayMusic();
    }

    /// <summary>Plays the music.</summary>
    public void PlayMusic() => SoundSystem.instance?.PlayMusic(m_MusicSoundId, m_CustomMusicVolume);

    /// <summary>Plays the ambiance.</summary>
    public void PlayAmbiance() => SoundSystem.instance?.PlayAmbient(m_AmbianceSoundId, m_CustomAmbianceVolume);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!m_StopOnDisable || SoundSystem.instance == null) return;
        SoundSystem.instance.StopAmbient();
        SoundSystem.instance.StopMusic();
    }
}

/// <summary>Repeats a jingle, followed by a voice, every few seconds while enabled.</summary>
public sealed class JingleSoundLoop : SceneComponent
{
    /// <summary>The jingle.</summary>
    public string m_JingleSoundId = "SPLASH_Jingle";
    /// <summary>The menu voice spoken 2 s after each jingle (none when empty).</summary>
    public string m_MartinVoiceId = string.Empty;
    /// <summary>Seconds between two jingles.</summary>
    public int m_Timer = 10;
    /// <summary>Repeat the jingle.</summary>
    public bool m_Islooping = true;

    private RoutineHandle? m_routine;

    /// <inheritdoc />
    protected override void OnEnabled() => m_routine = StartRoutine(PlayMartinSound(m_Timer));

    private IEnumerator PlayMartinSound(int timer)
    {
        yield return Wait.Seconds(1);
        do
        {
            SoundSystem.instance?.PlayInterfaceSound(m_JingleSoundId);
            yield return Wait.Seconds(2);
            if (m_MartinVoiceId.Length > 0) SoundSystem.instance?.PlayMenuVoice(m_MartinVoiceId);
            yield return Wait.Seconds(timer - 2);
        }
        while (m_Islooping);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        SoundSystem.instance?.StopAllSounds();
        StopRoutine(m_routine);
    }
}

/// <summary>A sound played at a moment of an animation's cycle.</summary>
public sealed class SoundTrigger
{
    /// <summary>The clip.</summary>
    public AudioClip? m_AudioClip;
    /// <summary>Seconds into the animation.</summary>
    public float m_Time;
    /// <summary>Already played in the current cycle.</summary>
    public bool m_Played;
}

/// <summary>Plays sounds at given moments of an animation, once per cycle.</summary>
public sealed class SoundTriggerSystem : SceneComponent
{
    /// <summary>The sounds and their moments.</summary>
    public List<SoundTrigger> m_SoundTriggers = [];
    /// <summary>The animation controller among the descendants.</summary>
    public AnimController? m_Animator;
    /// <summary>Length of the animation's cycle.</summary>
    public float m_AnimationDuration;

    private RoutineHandle? m_routine;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Animator = GetInChildren<AnimController>(includeInactive: true);
        m_AnimationDuration = m_Animator?.CurrentStateLength ?? 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => m_routine = StartRoutine(Run());

    private IEnumerator Run()
    {
        var clock = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            foreach (var t in m_SoundTriggers)
            {
                if (t.m_Played || MathF.Round(t.m_Time, 1) != MathF.Round(clock, 1)) continue;
                if (t.m_AudioClip != null) SoundSystem.instance?.m_AudioSourceAnimationNoise.PlayOver(t.m_AudioClip);
                t.m_Played = true;
            }
            clock = Math.Clamp(clock + Clock.Delta, 0, m_AnimationDuration);
            if (clock >= m_AnimationDuration)
            {
                clock = 0;
                foreach (var t in m_SoundTriggers) t.m_Played = false;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(m_routine);
        foreach (var t in m_SoundTriggers) t.m_Played = false;
    }
}

/// <summary>Single stop operations for authored events.</summary>
public sealed class StopSound : SceneComponent
{
    /// <summary>Stops the voice.</summary>
    public void StopVoices() => SoundSystem.instance?.StopVoice();
    /// <summary>Stops the music.</summary>
    public void StopMusic() => SoundSystem.instance?.StopMusic();
    /// <summary>Stops the ambiance.</summary>
    public void StopAmbient() => SoundSystem.instance?.StopAmbient();
    /// <summary>Stops the interface channel.</summary>
    public void StopInterfaceSound() => SoundSystem.instance?.StopInterfaceSound();
    /// <summary>Stops the effects.</summary>
    public void StopAnimationNoise() => SoundSystem.instance?.StopNoise();
    /// <summary>Stops every sound but the interface channel.</summary>
    public void StopAllSounds() => SoundSystem.instance?.StopAllSounds();
}

/// <summary>Plays one interface sound, for authored events.</summary>
public sealed class GenericAudioClipPlayer : SceneComponent
{
    /// <summary>The sound id.</summary>
    public string m_SoundId = string.Empty;

    /// <summary>Plays the sound once on the interface channel.</summary>
    public void PlaySound() => SoundSystem.instance?.PlayInterfaceSound(m_SoundId);
}
