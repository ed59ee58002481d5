using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Timing;
using Kovra.Localization;
using Kovra.SO.Variables;

namespace Kovra.Sound;

/// <summary>
/// The application's single audio entry point: five channels in the shell (interface, music,
/// voices, noise, ambiance), clips found by name in the catalogue, spoken lines picked by language,
/// and mute and pause for every channel at once.
/// </summary>
public sealed class SoundSystem : SceneComponent
{
    /// <summary>Volume value that means "the channel's volume recorded at start".</summary>
    public const float DefaultVolume = -0.01f;

    private static readonly SingleInstance<SoundSystem> s_Instance = new("Multiple Sound System Found");

    /// <summary>The single instance.</summary>
    public static SoundSystem? instance => s_Instance.Current;

    /// <summary>Button and interface sounds.</summary>
    public AudioChannel m_AudioSourceMenuInterface = null!;
    /// <summary>The current music.</summary>
    public AudioChannel m_AudioSourceMusic = null!;
    /// <summary>The guide's lines and the menu voices.</summary>
    public AudioChannel m_AudioSourceVoices = null!;
    /// <summary>Short effects of animations and game actions.</summary>
    public AudioChannel m_AudioSourceAnimationNoise = null!;
    /// <summary>The current ambiance loop.</summary>
    public AudioChannel m_AudioSourceAmbient = null!;

    /// <summary>The catalogue, on the same object.</summary>
    public AudioResource? m_AudioResource;

    /// <summary>The shared mute flag.</summary>
    public SO_Bool g_IsMute = new();

    /// <summary>Raised after every change of the mute flag.</summary>
    public readonly ActionList m_OnAudioMute = new();

    /// <summary>Set once initialised.</summary>
    public bool m_Initialized;

    /// <summary>The last game line played, for replay.</summary>
    public AudioClip? m_LastVoicePlayed;

    /// <summary>The pending delayed voice.</summary>
    public RoutineHandle? m_PlayVoiceWithDelayCoroutine;

    /// <summary>Music volume recorded at start.</summary>
    public float m_AudioSourceMusicDefaultVolume = 1;

    /// <summary>Ambiance volume recorded at start.</summary>
    public float m_AudioSourceAmbientDefaultVolume = 1;

    /// <summary>Becomes the instance, finds the catalogue, starts with sound on.</summary>
    public void Initialize()
    {
        if (m_Initialized) return;
        if (!s_Instance.Claim(this)) return;
        m_AudioResource = Get<AudioResource>();
        if (m_AudioResource == null) Log.Warning("The AudioResource component is missing on the sound system's object.", this);
        Mute(false);
        UpdateAudioResourceClips(null);
        m_AudioSourceMusicDefaultVolume = m_AudioSourceMusic.Volume;
        m_AudioSourceAmbientDefaultVolume = m_AudioSourceAmbient.Volume;
        m_Initialized = true;
    }

    /// <inheritdoc />
    protected override void OnStarted() => Initialize();

    /// <summary>The catalogue becomes the generic clips, followed by the given ones.</summary>
    public void UpdateAudioResourceClips(List<AudioClip>? clips)
    {
        if (m_AudioResource == null) return;
        m_AudioResource.m_AudioClips = clips == null ? m_AudioResource.m_GenericAudioClips : [.. m_AudioResource.m_GenericAudioClips, .. clips];
    }

    /// <summary>Plays a line after a delay (cancelling any pending voice).</summary>
    public void PlayVoice(string soundName, string gameName, float timeToWaitInSeconds)
    {
        StopVoice();
        m_PlayVoiceWithDelayCoroutine = StartRoutine(Delayed(timeToWaitInSeconds, () => PlayVoice(soundName, gameName)));
    }

    /// <summary>Plays a line of the guide at once and remembers it for replay.</summary>
    public void PlayVoice(string soundName, string gameName)
    {
        m_AudioSourceVoices.Stop();
        var clip = m_AudioResource?.GetLocalizedSound(gameName, soundName);
        if (clip == null) return;
        m_AudioSourceVoices.Clip = clip;
        m_AudioSourceVoices.Loop = false;
        m_AudioSourceVoices.Play();
        m_LastVoicePlayed = clip;
    }

    /// <summary>Plays a menu voice at once (not remembered for replay; a pending delayed voice stays).</summary>
    public void PlayMenuVoice(string soundName)
    {
        m_AudioSourceVoices.Stop();
        var clip = m_AudioResource?.GetLocalizedSound(string.Empty, soundName);
        if (clip == null) return;
        m_AudioSourceVoices.Clip = clip;
        m_AudioSourceVoices.Loop = false;
        m_AudioSourceVoices.Play();
    }

    /// <summary>Plays a menu voice after a delay (cancelling any pending voice).</summary>
    public void PlayMenuVoice(string soundName, float timeToWaitInSeconds)
    {
        StopVoice();
        m_PlayVoiceWithDelayCoroutine = StartRoutine(Delayed(timeToWaitInSeconds, () => PlayMenuVoice(soundName)));
    }

    private static IEnumerator Delayed(float seconds, Action play)
    {
        yield return Wait.Seconds(seconds);
        play();
    }

    /// <summary>Plays the last line again.</summary>
    public void ReplayVoice()
    {
        if (m_LastVoicePlayed == null) return;
        StopVoice();
        m_AudioSourceVoices.Clip = m_LastVoicePlayed;
        m_AudioSourceVoices.Play();
    }

    /// <summary>Cancels the pending voice, stops the voice channel and clears it.</summary>
    public void StopVoice()
    {
        StopRoutine(m_PlayVoiceWithDelayCoroutine);
        m_PlayVoiceWithDelayCoroutine = null;
        m_AudioSourceVoices.Stop();
        m_AudioSourceVoices.Clip = null;
    }

    /// <summary>Plays an interface sound once over what plays, or loops it.</summary>
    public void PlayInterfaceSound(string soundName, bool loop = false)
    {
        var clip = m_AudioResource?.GetGenericSound(soundName);
        if (clip == null) return;
        if (!loop)
        {
            m_AudioSourceMenuInterface.PlayOver(clip);
            return;
        }
        m_AudioSourceMenuInterface.Clip = clip;
        m_AudioSourceMenuInterface.Loop = true;
        m_AudioSourceMenuInterface.Play();
    }

    /// <summary>Ends a looping interface sound.</summary>
    public void StopInterfaceSound()
    {
        m_AudioSourceMenuInterface.Loop = false;
        m_AudioSourceMenuInterface.Stop();
    }

    /// <summary>Plays a music (the default-volume sentinel gives the volume recorded at start).</summary>
    public void PlayMusic(string musicName, float volume = DefaultVolume) => PlayLoop(m_AudioSourceMusic, musicName, volume, m_AudioSourceMusicDefaultVolume);

    /// <summary>Stops the music.</summary>
    public void StopMusic() => StopAndClear(m_AudioSourceMusic);

    /// <summary>Plays an ambiance (the default-volume sentinel gives the volume recorded at start).</summary>
    public void PlayAmbient(string ambientName, float volume = DefaultVolume) => PlayLoop(m_AudioSourceAmbient, ambientName, volume, m_AudioSourceAmbientDefaultVolume);

    /// <summary>Stops the ambiance.</summary>
    public void StopAmbient() => StopAndClear(m_AudioSourceAmbient);

    // The music and the ambiance loop until they are stopped or replaced.
    private void PlayLoop(AudioChannel channel, string name, float volume, float defaultVolume)
    {
        channel.Volume = IsDefaultVolume(volume) ? defaultVolume : volume;
        channel.Stop();
        channel.Clip = m_AudioResource?.GetGenericSound(name);
        channel.Loop = true;
        channel.Play();
    }

    /// <summary>True when the music channel is playing the generic clip of that name.</summary>
    public bool IsMusicPlaying(string musicName) =>
        m_AudioSourceMusic.IsPlaying && m_AudioSourceMusic.Clip?.Name == musicName;

    private static bool IsDefaultVolume(float volume) => MathF.Abs(volume - DefaultVolume) < 1e-6f;

    /// <summary>Plays a short effect once.</summary>
    public void PlayNoise(string noiseName)
    {
        var clip = m_AudioResource?.GetGenericSound(noiseName);
        if (clip != null) m_AudioSourceAnimationNoise.PlayOver(clip);
    }

    /// <summary>Stops the effects.</summary>
    public void StopNoise() => StopAndClear(m_AudioSourceAnimationNoise);

    private static void StopAndClear(AudioChannel channel)
    {
        channel.Stop();
        channel.Clip = null;
    }

    /// <summary>Stops ambiance, voice, music and noise (the interface channel plays on).</summary>
    public void StopAllSounds()
    {
        StopAmbient();
        StopVoice();
        StopMusic();
        StopNoise();
    }

    /// <summary>Pauses or resumes the five channels.</summary>
    public void Pause(bool pause)
    {
        foreach (var channel in Channels)
            if (pause) channel.Pause(); else channel.Resume();
    }

    private IEnumerable<AudioChannel> Channels =>
        [m_AudioSourceMenuInterface, m_AudioSourceMusic, m_AudioSourceVoices, m_AudioSourceAnimationNoise, m_AudioSourceAmbient];

    /// <summary>Sets the mute flag, then tells every reaction.</summary>
    public void Mute(bool mute)
    {
        g_IsMute.Value = mute;
        m_OnAudioMute.Invoke();
    }

    /// <summary>Toggles the mute flag.</summary>
    public void Mute() => Mute(!g_IsMute.Value);

    /// <summary>The global output volume follows the mute flag.</summary>
    public void OnMute() => AudioOut.MasterVolume = g_IsMute.Value ? 0 : 1;

    /// <summary>Length of a generic clip in seconds.</summary>
    public float GetGenericSoundLength(string soundId) => m_AudioResource?.GetGenericSound(soundId)?.Length ?? 0;

    /// <summary>Length of a spoken line in the current language.</summary>
    public float GetLocalizedSoundLength(string gameName, string soundId) => m_AudioResource?.GetLocalizedSound(gameName, soundId)?.Length ?? 0;

    /// <summary>Length of a spoken line in the current language.</summary>
    public float GetVoiceSoundLength(string soundId, string gameName) => GetLocalizedSoundLength(gameName, soundId);
}

/// <summary>The catalogue of clips in use: the generic ones plus those of the loaded game.</summary>
public sealed class AudioResource : SceneComponent
{
    /// <summary>The catalogue in use.</summary>
    public List<AudioClip> m_AudioClips = [];

    /// <summary>The clips always available.</summary>
    public List<AudioClip> m_GenericAudioClips = [];

    /// <summary>Language suffix of the last localized lookup.</summary>
    public string m_Language = "FR";

    /// <summary>The clip of a line in the current language, or the fallback clip (logged).</summary>
    public AudioClip? GetLocalizedSound(string gameName, string soundName)
    {
        m_Language = LocalizationManager.instance?.m_CurrentLanguageAbbreviation ?? LocalizationManager.AbbreviationOf(LocalizationManager.m_CurrentLanguage);
        var name = soundName + "_" + m_Language;
        var clip = Find(name);
        if (clip != null) return clip;
        Log.Error("Error : " + name);
        return Find("AppError");
    }

    /// <summary>The clip of that name, else the fallback clip (not logged).</summary>
    public AudioClip? GetNotLocalizedSound(string gameName, string soundName) => Find(soundName) ?? Find("AppError");

    /// <summary>The clip of that name, else the fallback clip (logged).</summary>
    public AudioClip? GetGenericSound(string soundName)
    {
        var clip = Find(soundName);
        if (clip != null) return clip;
        Log.Error("GetGenericSound error: Could not find sound " + soundName);
        return Find("AppError");
    }

    private AudioClip? Find(string name)
    {
        foreach (var c in m_AudioClips)
            if (c.Name == name) return c;
        return null;
    }
}

/// <summary>An object with its own audio channel that follows the shared mute flag.</summary>
public sealed class AudioData : SceneComponent
{
    /// <summary>The object's channel.</summary>
    public AudioChannel? m_AudioSource;

    /// <summary>The shared mute flag.</summary>
    public SO_Bool? m_IsMute;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_AudioSource = Get<AudioChannel>();
        OnMute();
    }

    /// <summary>Mutes the channel exactly when the flag is set.</summary>
    public void OnMute()
    {
        if (m_AudioSource != null) m_AudioSource.Mute = m_IsMute?.Value ?? false;
    }
}
