/*
 * Plays sound effects and music, triggers haptics and opens web addresses for the game. The
 * constructor decides once whether an audio device is opened, and _audio then gates the sound,
 * music and clean-up paths. Effects load on first play and keep their handle on the clip, while
 * music is a single stream that PlayMusic switches, pauses and refills, so it has to be called
 * regularly, normally each frame. Dispose releases streams and sounds before it closes the device.
 */
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>Sound through raylib's audio device, haptics as a short view shake, URLs through the desktop's opener.</summary>
public sealed class RaylibServices : IPlatformServices, IDisposable
{
    /// <summary>
    /// One loaded clip: Aliases[0] is Main itself, and Next is the index of the voice to use for
    /// the coming play.
    /// </summary>
    sealed class SoundHandle
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
        public int Next;
        public bool Valid;
    }

    const int VoicesPerClip = 4;

    readonly GameLog _log;
    readonly Action? _shake;
    readonly List<SoundHandle> _loaded = new();
    /// <summary>
    /// Clip names already logged as failing, shared by sounds and music, so each name is reported
    /// once.
    /// </summary>
    readonly HashSet<string> _reported = new();
    bool _audio;

    public bool Mute { get; set; }
    public bool AudioAvailable => _audio;

    public RaylibServices(GameLog log, bool mute, Action? shake)
    {
        _log = log;
        _shake = shake;
        Mute = mute;
        // Starting muted leaves the device unopened and _audio false, so clearing Mute later does
        // not bring sound back.
        if (mute) return;
        if (NoSoundOnThisMachine())
        {
            // Asking anyway only fills the console with the sound library's complaints.
            _log.Info("No audio device could be opened; the game plays silently");
            return;
        }
        InitAudioDevice();
        _audio = IsAudioDeviceReady();
        if (!_audio) _log.Info("No audio device could be opened; the game plays silently");
    }

    public void PlaySound(AudioClip clip, float volume)
    {
        if (Mute || !_audio || clip == null) return;
        if (clip.BackendHandle is not SoundHandle h)
        {
            h = Load(clip);
            // A failed load is stored too, so a missing file is not looked for again on each play.
            clip.BackendHandle = h;
        }
        if (!h.Valid) return;
        var voice = h.Aliases[h.Next];
        // Voices take turns: with four, plays use 0, 1, 2, 3, then 0 again, so a fifth overlapping
        // play restarts the first voice.
        h.Next = (h.Next + 1) % h.Aliases.Count;
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        // Qualified because this class's own PlaySound hides the statically imported one.
        Raylib_cs.Raylib.PlaySound(voice);
    }

    SoundHandle Load(AudioClip clip)
    {
        var h = new SoundHandle();
        if (clip.Path is { } path && File.Exists(path))
        {
            h.Main = LoadSound(path);
            h.Valid = IsSoundValid(h.Main);
        }
        if (!h.Valid)
        {
            if (_reported.Add(clip.name)) _log.Error($"Sound \"{clip.name}\" could not be loaded from {clip.Path ?? "(no file)"}; it stays silent");
            return h;
        }
        // Aliases share the samples, so one clip can overlap itself.
        h.Aliases.Add(h.Main);
        for (int i = 1; i < VoicesPerClip; i++) h.Aliases.Add(LoadSoundAlias(h.Main));
        // Only valid handles get here, so Dispose can unload each entry without checking.
        _loaded.Add(h);
        return h;
    }

    /// <summary>Linux without sound hardware and without a sound server (containers, CI).</summary>
    static bool NoSoundOnThisMachine()
    {
        // False only means that opening is worth a try; the constructor still checks that the
        // device is ready.
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        return true;
    }

    AudioClip? _track;
    Music _music;
    bool _musicValid, _musicPaused;

    public void PlayMusic(AudioClip? track, float volume, bool paused)
    {
        if (!_audio) return;
        // StartMusic records the track even when loading fails, so a bad file is not retried on
        // each call.
        if (!ReferenceEquals(track, _track)) StartMusic(track);
        if (!_musicValid) return;
        // Muting only silences the stream; it keeps advancing, so unmuting resumes further along.
        SetMusicVolume(_music, Mute ? 0f : Math.Clamp(volume, 0f, 1f));
        if (paused != _musicPaused)
        {
            _musicPaused = paused;
            if (paused) PauseMusicStream(_music);
            else ResumeMusicStream(_music);
        }
        // Streamed: the next stretch of the file is read into the device's buffer as it drains.
        if (!paused) UpdateMusicStream(_music);
    }

    void StartMusic(AudioClip? track)
    {
        StopMusic();
        _track = track;
        if (track?.Path is not { } path) return;
        if (File.Exists(path))
        {
            _music = LoadMusicStream(path);
            _musicValid = IsMusicValid(_music);
        }
        if (!_musicValid)
        {
            if (_reported.Add(track.name)) _log.Error($"Music \"{track.name}\" could not be loaded from {path}; it stays silent");
            return;
        }
        _music.Looping = true;
        // A new stream starts unpaused; if the caller wants it paused, PlayMusic sees the
        // difference and pauses it in the same call.
        _musicPaused = false;
        PlayMusicStream(_music);
    }

    void StopMusic()
    {
        if (!_musicValid) return;
        StopMusicStream(_music);
        UnloadMusicStream(_music);
        // Must be cleared here, since StartMusic reads it to tell whether the new track loaded,
        // even when its file does not exist.
        _musicValid = false;
    }

    public void Haptic() => _shake?.Invoke();

    public bool OpenUrl(string url)
    {
        // Relative addresses and other schemes, such as file:, are refused before a process
        // starts.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log.Error($"Not opening \"{url}\": only http and https addresses are opened");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address goes as one argument, never through a shell.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            // True means the opener was started, not that a page appeared.
            return p != null;
        }
        catch (Exception e)
        {
            _log.Error($"Could not open {uri.AbsoluteUri} with {opener}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!_audio) return;
        StopMusic();
        foreach (var h in _loaded)
        {
            // Starts at 1 because index 0 is Main; aliases go first since they use Main's samples.
            for (int i = 1; i < h.Aliases.Count; i++) UnloadSoundAlias(h.Aliases[i]);
            UnloadSound(h.Main);
        }
        _loaded.Clear();
        CloseAudioDevice();
        _audio = false;
    }
}
