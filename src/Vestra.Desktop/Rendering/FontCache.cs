using Raylib_cs;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Font atlases by weight and pixel size. Text is drawn at the pixel size it appears on screen,
/// so each size gets its own atlas (loaded on first use, kept until the window closes); sizes are
/// grouped in buckets so a smoothly scaling window does not load a new atlas every frame.
/// Each atlas holds <see cref="GlyphSet"/> and the characters the app adds (<see cref="AddCodepoints"/>): every character comes from the first font file of the
/// weight that has it (Noto Sans, then DejaVu Sans for the symbols Noto Sans lacks).
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Above this, text is drawn from the largest atlas, scaled up (rare: titles).</summary>
    public const int MaxAtlasPixels = 160;
    public const int MinAtlasPixels = 6;
    private const int GlyphPadding = 4;

    private static readonly Dictionary<FontWeight, string[]> Files = new()
    {
        [FontWeight.Regular] = new[] { "NotoSans-Regular.ttf", "DejaVuSans.ttf" },
        [FontWeight.Bold] = new[] { "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf" },
    };

    /// <summary>Atlases beyond this many are unloaded when they have not been used for <see cref="EvictAfterFrames"/> frames.</summary>
    public const int KeptAtlases = 24;
    public const int EvictAfterFrames = 300;

    private readonly Dictionary<(FontWeight, int), Font> _fonts = new();
    private readonly Dictionary<(FontWeight, int), long> _lastUsed = new();
    private long _frame;
    private readonly Dictionary<(FontWeight, int), Task<Prepared?>> _pending = new();
    private readonly Dictionary<FontWeight, List<(byte[] Data, int[] Codepoints)>> _sources = new();
    private readonly string _fontDirectory;
    private int[] _codepoints = [.. GlyphSet.Codepoints];

    private readonly Log _log;

    public FontCache(string fontDirectory, Log log)
    {
        _fontDirectory = fontDirectory;
        _log = log;
    }

    public int LoadedCount => _fonts.Count;

    /// <summary>Time spent building atlases so far (start-up diagnostics).</summary>
    public TimeSpan BuildTime { get; private set; }

    /// <summary>The atlas size that serves text of <paramref name="pixelSize"/> pixels.</summary>
    public static int Bucket(float pixelSize)
    {
        var px = (int)MathF.Round(pixelSize);
        if (px <= MinAtlasPixels) return MinAtlasPixels;
        if (px <= 48) return px;
        if (px <= 96) return (px + 1) / 2 * 2;
        return Math.Min(MaxAtlasPixels, (px + 2) / 4 * 4);
    }

    public Font Get(FontWeight weight, float pixelSize)
    {
        var bucket = Bucket(pixelSize);
        _lastUsed[(weight, bucket)] = _frame;
        if (_fonts.TryGetValue((weight, bucket), out var font)) return font;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Prepared? prepared;
        try
        {
            Task<Prepared?>? task;
            lock (_pending) _pending.Remove((weight, bucket), out task);
            prepared = task != null ? task.Result : Prepare(Sources(weight), bucket);
        }
        catch (AggregateException e)
        {
            _log.Error($"Preparing font atlas {weight} {bucket}px failed: {e.InnerException?.Message}");
            prepared = null;
        }
        font = Upload(prepared);
        BuildTime += sw.Elapsed;
        if (font.Texture.Id == 0)
        {
            _log.Error($"Font atlas {weight} {bucket}px could not be built; using raylib's default font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(weight, bucket)] = font;
        return font;
    }

    /// <summary>
    /// Called before a frame draws anything (no batched draw refers to an atlas then): unloads
    /// atlases that have not been used for a while once there are many, so resizing the window
    /// through many sizes does not keep every size in memory.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_fonts.Count <= KeptAtlases || _frame % 60 != 0) return;
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var key in _fonts.Keys.Where(k => _frame - _lastUsed.GetValueOrDefault(k) > EvictAfterFrames).ToList())
        {
            var font = _fonts[key];
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
            _fonts.Remove(key);
            _lastUsed.Remove(key);
        }
    }

    /// <summary>
    /// Adds characters the app's texts use (every language's letters) to every atlas built from now on.
    /// Call before the first atlas is prepared; characters no font has are logged and left out.
    /// </summary>
    public void AddCodepoints(IEnumerable<int> codepoints)
    {
        lock (_sources)
        {
            var set = new SortedSet<int>(_codepoints);
            foreach (var c in codepoints)
                if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0x7F && c < 0xA0)) set.Add(c);
            if (set.Count == _codepoints.Length) return;
            _codepoints = set.ToArray();
            _sources.Clear();
        }
    }

    /// <summary>
    /// Starts rasterizing the atlases for these sizes on worker threads (it needs no GL, so it can
    /// run while the window opens); <see cref="Get"/> then only uploads the finished atlas.
    /// </summary>
    public void Prewarm(IEnumerable<(FontWeight Weight, float PixelSize)> sizes)
    {
        foreach (var (weight, pixelSize) in sizes)
        {
            var key = (weight, Bucket(pixelSize));
            lock (_pending)
            {
                if (_fonts.ContainsKey(key) || _pending.ContainsKey(key)) continue;
                _pending[key] = Task.Run(() => Prepare(Sources(weight), key.Item2));
            }
        }
    }

    /// <summary>
    /// Uploads the prewarmed atlases that are already rasterized (on the window thread, which may do
    /// it while it waits for the app before the first frame; that frame then finds them loaded).
    /// </summary>
    public void UploadReady()
    {
        List<(FontWeight Weight, int Bucket)> ready;
        lock (_pending) ready = _pending.Where(p => p.Value.IsCompleted).Select(p => p.Key).ToList();
        foreach (var (weight, bucket) in ready) Get(weight, bucket);
    }

    /// <summary>The font files of a weight, each with the characters of the glyph set it is the first to cover.</summary>
    private List<(byte[] Data, int[] Codepoints)> Sources(FontWeight weight)
    {
        lock (_sources) return SourcesLocked(weight);
    }

    private List<(byte[] Data, int[] Codepoints)> SourcesLocked(FontWeight weight)
    {
        if (_sources.TryGetValue(weight, out var sources)) return sources;
        sources = new List<(byte[], int[])>();
        var remaining = new List<int>(_codepoints);
        foreach (var file in Files[weight])
        {
            var path = Path.Combine(_fontDirectory, file);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Font {path} cannot be read ({e.Message}).");
                continue;
            }
            var covered = TrueTypeCoverage.Read(data);
            var mine = remaining.Where(covered.Contains).ToArray();
            if (mine.Length == 0) continue;
            remaining.RemoveAll(covered.Contains);
            sources.Add((data, mine));
        }
        if (remaining.Count > 0)
            _log.Warning($"No font has {remaining.Count} characters of the glyph set ({string.Join(" ", remaining.Take(12).Select(c => $"U+{c:X4}"))}).");
        _sources[weight] = sources;
        return sources;
    }

    /// <summary>A rasterized atlas waiting for its upload to the GPU (native memory owned by raylib's allocator).</summary>
    private sealed record Prepared(nint Glyphs, nint Recs, Image Atlas, int Count, int Size);

    private static Prepared? Prepare(List<(byte[] Data, int[] Codepoints)> sources, int size)
    {
        // Rasterizing a few hundred glyphs is the slow part of a new size; it is pure CPU work
        // (stb_truetype inside raylib, no GL), so chunks of the glyph set are rasterized in parallel.
        var chunks = new List<(byte[] Data, int[] Codepoints)>();
        var parts = Math.Clamp(Environment.ProcessorCount, 1, 8);
        foreach (var (data, codepoints) in sources)
        {
            var per = Math.Max(32, (codepoints.Length + parts - 1) / parts);
            for (var at = 0; at < codepoints.Length; at += per)
                chunks.Add((data, codepoints[at..Math.Min(codepoints.Length, at + per)]));
        }
        var results = new nint[chunks.Count];
        Parallel.For(0, chunks.Count, i =>
        {
            var (data, codepoints) = chunks[i];
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
                results[i] = (nint)Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        });

        var total = chunks.Sum(c => c.Codepoints.Length);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, total) * sizeof(GlyphInfo)));
        var count = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var part = (GlyphInfo*)results[i];
            if (part == null) continue;
            for (var g = 0; g < chunks[i].Codepoints.Length; g++) glyphs[count++] = part[g];
            Raylib.MemFree(part);
        }
        if (count == 0)
        {
            Raylib.MemFree(glyphs);
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        return new Prepared((nint)glyphs, (nint)recs, atlas, count, size);
    }

    /// <summary>Uploads a prepared atlas; on the window's thread.</summary>
    private static Font Upload(Prepared? prepared)
    {
        if (prepared == null) return default;
        var font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
            Recs = (Rectangle*)prepared.Recs,
            Texture = prepared.Atlas.Width > 0 ? Raylib.LoadTextureFromImage(prepared.Atlas) : default,
        };
        Raylib.UnloadImage(prepared.Atlas);
        if (font.Texture.Id == 0)
        {
            Release(prepared with { Atlas = default });
            return default;
        }
        return font;
    }

    private static void Release(Prepared prepared)
    {
        Raylib.UnloadFontData((GlyphInfo*)prepared.Glyphs, prepared.Count);
        if (prepared.Recs != 0) Raylib.MemFree((void*)prepared.Recs);
        if (prepared.Atlas.Width > 0) Raylib.UnloadImage(prepared.Atlas);
    }

    public void Dispose()
    {
        List<Task<Prepared?>> left;
        lock (_pending)
        {
            left = _pending.Values.ToList();
            _pending.Clear();
        }
        foreach (var task in left)
            if (task.Result is { } unused) Release(unused);
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
