using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// The desktop's sounds through raylib's audio module. One worker thread owns the audio device: it
/// opens it once <see cref="Open"/> is called (after the first frame, so that start-up never waits for
/// the sound system), loads the cue files and the background loop from the sounds folder, and then
/// plays what the frame thread queued. Every public call only takes a lock and returns. Without an
/// audio device, or when a file is missing, the game runs silent (one log line) and nothing fails.
/// </summary>
internal sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    /// <summary>How many cues may wait; more in one moment are dropped (a burst sounds like noise anyway).</summary>
    public const int MaxQueued = 8;

    /// <summary>The file of the background loop in the sounds folder.</summary>
    public const string BackgroundFile = "Background.ogg";

    /// <summary>How often the loop's stream is refilled while it plays.</summary>
    private static readonly TimeSpan StreamSlice = TimeSpan.FromMilliseconds(25);

    private readonly string _folder;
    private readonly object _gate = new();
    private readonly Queue<SoundCue> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private SoundLevels _levels = SoundLevels.Default;
    private bool _paused, _levelsChanged = true, _opened, _stopping;
    private Thread? _thread;
    private volatile int _device = -1;

    /// <summary>Whether the audio device opened: null until the audio thread has tried.</summary>
    public bool? HasDevice => _device < 0 ? null : _device == 1;

    private readonly Log _log;

    public RaylibSoundPlayer(string folder, Log log)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _log = log;
    }

    /// <summary>Starts the audio thread, which opens the device; later calls do nothing.</summary>
    public void Open()
    {
        lock (_gate)
        {
            if (_opened || _stopping) return;
            _opened = true;
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "Sound" };
        _thread.Start();
    }

    public void Play(SoundCue cue)
    {
        lock (_gate)
        {
            if (!_opened || _paused || _levels.CueVolume <= 0f || _queue.Count >= MaxQueued) return;
            _queue.Enqueue(cue);
        }
        _wake.Set();
    }

    public void Apply(SoundLevels levels)
    {
        lock (_gate)
        {
            if (_levels == levels) return;
            _levels = levels;
            _levelsChanged = true;
        }
        _wake.Set();
    }

    public void SetPaused(bool paused)
    {
        lock (_gate)
        {
            if (_paused == paused) return;
            _paused = paused;
            _levelsChanged = true;
            if (paused) _queue.Clear();
        }
        _wake.Set();
    }

    /// <summary>Stops the thread and closes the device; waits a moment for it, never longer.</summary>
    public void Dispose()
    {
        lock (_gate) _stopping = true;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(1));
    }

    private void Run()
    {
        try
        {
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                _device = 0;
                _log.Info("No audio device could be opened; the game runs without sound.");
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _device = 0;
            _log.Info($"The audio module could not be loaded ({e.GetType().Name}); the game runs without sound.");
            return;
        }
        _device = 1;

        var sounds = LoadCues();
        var music = LoadBackground();
        var musicPlaying = false;
        var appliedCueVolume = -1f;
        try
        {
            var cues = new List<SoundCue>(MaxQueued);
            while (true)
            {
                _wake.WaitOne(musicPlaying ? StreamSlice : Timeout.InfiniteTimeSpan);
                SoundLevels levels;
                bool paused, changed;
                lock (_gate)
                {
                    if (_stopping) break;
                    cues.AddRange(_queue);
                    _queue.Clear();
                    (levels, paused, changed) = (_levels, _paused, _levelsChanged);
                    _levelsChanged = false;
                }

                if (changed)
                {
                    if (levels.CueVolume != appliedCueVolume)
                    {
                        foreach (var sound in sounds.Values) Raylib.SetSoundVolume(sound, levels.CueVolume);
                        appliedCueVolume = levels.CueVolume;
                    }
                    if (music is { } m)
                    {
                        var wanted = !paused && levels.BackgroundVolume > 0f;
                        Raylib.SetMusicVolume(m, levels.BackgroundVolume);
                        if (wanted && !musicPlaying) Raylib.PlayMusicStream(m);
                        else if (!wanted && musicPlaying) Raylib.PauseMusicStream(m);
                        musicPlaying = wanted;
                    }
                }

                foreach (var cue in cues)
                    if (sounds.TryGetValue(cue, out var sound)) Raylib.PlaySound(sound);
                cues.Clear();

                if (musicPlaying && music is { } playing) Raylib.UpdateMusicStream(playing);
            }
        }
        finally
        {
            foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
            if (music is { } m) Raylib.UnloadMusicStream(m);
            Raylib.CloseAudioDevice();
        }
    }

    private Dictionary<SoundCue, Sound> LoadCues()
    {
        var sounds = new Dictionary<SoundCue, Sound>();
        var missing = new List<string>();
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var path = Path.Combine(_folder, cue + ".wav");
            if (!File.Exists(path)) { missing.Add(cue.ToString()); continue; }
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound)) sounds[cue] = sound;
            else missing.Add(cue.ToString());
        }
        if (missing.Count > 0) _log.Warning($"Sounds not found or not readable in {_folder}: {string.Join(", ", missing)}.");
        return sounds;
    }

    private Music? LoadBackground()
    {
        var path = Path.Combine(_folder, BackgroundFile);
        if (!File.Exists(path)) return null;
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"The background loop {path} could not be read.");
            return null;
        }
        music.Looping = true;
        return music;
    }
}
