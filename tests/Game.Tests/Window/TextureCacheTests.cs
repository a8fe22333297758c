using CardRunner.Game.Tests.Content;
using CardRunner.Platform;
using CardRunner.Platform.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Game.Tests.Window;

/// <summary>
/// The texture cache's read states, on real picture files decoded by the real decoder, with a stand-in for the GPU
/// that hands out ids and records what each cache frees.
/// </summary>
public sealed class TextureCacheTests : IDisposable
{
    sealed class Gpu(uint firstId) : ITextureGpu
    {
        uint _next = firstId;
        public readonly List<RlTexture> Uploaded = new();
        public readonly List<uint> Freed = new();
        public RlTexture White { get; } = new() { Id = firstId - 1, Width = 1, Height = 1 };

        public RlTexture Upload(ref Raylib_cs.Image image)
        {
            var t = new RlTexture { Id = _next++, Width = image.Width, Height = image.Height };
            Uploaded.Add(t);
            return t;
        }

        public void Free(RlTexture texture) => Freed.Add(texture.Id);
    }

    readonly string _dir = Path.Combine(Path.GetTempPath(), "cardrunner-textures-" + Guid.NewGuid().ToString("N"));
    readonly World _world = new();
    readonly List<TextureCache> _caches = new();

    public TextureCacheTests() => Directory.CreateDirectory(_dir);

    /// <summary>Holds a test's reads in flight until it lets them go (a failed test too, so closing its caches ends).</summary>
    readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose()
    {
        _gate.TrySetResult();
        foreach (var cache in _caches) cache.Dispose();
        Directory.Delete(_dir, true);
    }

    TextureCache Cache(Gpu gpu, Func<string, int, Task<DecodedPicture>>? decode = null)
    {
        var cache = new TextureCache(_world.Log, gpu, decode);
        _caches.Add(cache);
        cache.BeginFrame(_world, 1);
        return cache;
    }

    /// <summary>A copy of a picture of the game's, so a test may spoil it.</summary>
    Texture2D Picture(string asset, int width, int height)
    {
        var path = Path.Combine(_dir, Path.GetFileName(asset));
        File.Copy(Path.Combine(ContentPaths.RealAssets, asset), path, overwrite: true);
        return new Texture2D(Path.GetFileNameWithoutExtension(path), width, height, path);
    }

    static TextureEntry Entry(Texture2D texture) => Assert.IsType<TextureEntry>(texture.BackendHandle);

    /// <summary>Drawn whole into a box <paramref name="shown"/> times smaller than the picture.</summary>
    static RlTexture Draw(TextureCache cache, Texture2D texture, float shown, out float scale) =>
        cache.Get(texture, texture.width, texture.height, texture.width / shown, texture.height / shown, out scale);

    public static TheoryData<string, string, int, int, int, bool> SizeChanges => new()
    {
        // picture, read ahead at, drawn at (times smaller), first copy drawn (width), then, whether a bigger copy is read behind the first
        { "cards/card_back.png", "halved", 2, 256, 256, false },
        // Shown bigger than read: the read copy stands in while the full one is read on a worker.
        { "cards/card_back.png", "halved", 1, 256, 512, true },
        // Shown smaller than read: the bigger copy serves.
        { "cards/card_back.png", "halved", 4, 256, 256, false },
        { "cards/card_back.png", "full", 8, 512, 512, false },
        // Read whole (no size known yet): the frame halves it to the size it is drawn at.
        { "cards/card_back.png", "whole", 2, 256, 256, false },
        // A full-screen picture read halved is decoded straight into that copy.
        { "ads/house_0.png", "halved", 2, 540, 540, false },
        { "ads/house_0.png", "halved", 1, 540, 1080, true },
    };

    [Theory, MemberData(nameof(SizeChanges))]
    public async Task A_size_asked_for_while_the_picture_is_read_is_served_by_the_read_and_grown_behind_it(
        string asset, string readAt, int drawnSmaller, int firstWidth, int thenWidth, bool grows)
    {
        var gpu = new Gpu(100);
        var cache = Cache(gpu);
        var texture = asset.StartsWith("ads/", StringComparison.Ordinal) ? Picture(asset, 1080, 1920) : Picture(asset, 512, 768);
        switch (readAt)
        {
            case "halved": cache.Prefetch(texture, texture.width / 2f, texture.height / 2f); break;
            case "full": cache.PrefetchFull(texture); break;
            case "whole": cache.Prefetch(texture); break;
        }
        Assert.Equal(TextureState.Reading, Entry(texture).State);
        Assert.False(TextureCache.Unread(texture));

        var first = Draw(cache, texture, drawnSmaller, out float scale);
        Assert.Equal(firstWidth, first.Width);
        Assert.Equal((float)firstWidth / texture.width, scale, 3);
        Assert.Equal(grows ? TextureState.Upgrading : TextureState.OnGpu, Entry(texture).State);
        Assert.Single(gpu.Uploaded);

        if (grows) await Entry(texture).Read!;
        var then = Draw(cache, texture, drawnSmaller, out _);
        Assert.Equal(thenWidth, then.Width);
        Assert.Equal(TextureState.OnGpu, Entry(texture).State);
        // The copy that stood in stays for smaller drawings; nothing is freed until the release.
        Assert.Equal(grows ? 2 : 1, gpu.Uploaded.Count);
        Assert.Empty(gpu.Freed);
        Assert.Empty(_world.Log.Errors);
    }

    public static TheoryData<string, bool> Spoilt => new()
    {
        { "damaged", true },
        { "damaged", false },
        { "cut short", true },
        { "cut short", false },
        { "cut short full-screen", true },
        { "missing", true },
        { "missing", false },
    };

    [Theory, MemberData(nameof(Spoilt))]
    public void A_picture_that_cannot_be_read_is_drawn_plain_and_named_once(string damage, bool readAhead)
    {
        var gpu = new Gpu(100);
        var cache = Cache(gpu);
        bool fullScreen = damage.EndsWith("full-screen", StringComparison.Ordinal);
        var texture = fullScreen ? Picture("ads/house_0.png", 1080, 1920) : Picture("cards/card_back.png", 512, 768);
        var path = texture.Path!;
        if (damage == "damaged") File.WriteAllText(path, "this is not a picture");
        else if (damage == "missing") File.Delete(path);
        else
        {
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }
        if (readAhead) cache.Prefetch(texture, texture.width / 2f, texture.height / 2f);

        for (int frame = 2; frame < 5; frame++)
        {
            cache.BeginFrame(_world, frame);
            Assert.Equal(gpu.White.Id, Draw(cache, texture, 2, out _).Id);
        }
        Assert.Equal(TextureState.Failed, Entry(texture).State);
        Assert.False(TextureCache.Unread(texture));
        var error = Assert.Single(_world.Log.Errors);
        Assert.Contains(path, error);
        Assert.Contains("could not be loaded", error);
        Assert.Empty(gpu.Uploaded);
    }

    public static TheoryData<string> Releases => new() { "let go of", "drawn by another renderer", "still held" };

    /// <summary>
    /// A picture read ahead whose texture goes (or is taken over by another renderer's cache) before the read ends:
    /// the release does not wait for the read, frees its picture once it is done, and frees nothing of the other cache.
    /// </summary>
    [Theory, MemberData(nameof(Releases))]
    public void A_texture_released_while_its_read_is_in_flight_is_not_waited_for_and_its_picture_is_freed(string how)
    {
        var gpu = new Gpu(100);
        var cache = Cache(gpu, (path, shrink) => _gate.Task.ContinueWith(_ => PictureDecoder.Read(path, shrink), TaskScheduler.Default));
        var otherGpu = new Gpu(500);
        var other = Cache(otherGpu);
        var texture = Picture("cards/card_back.png", 512, 768);
        if (how == "let go of")
        {
            var weak = ReadAhead(cache, texture.Path!);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.False(weak.TryGetTarget(out _));
        }
        else
        {
            cache.Prefetch(texture, 256, 384);
            if (how == "drawn by another renderer") Draw(other, texture, 1, out _);
        }

        cache.BeginFrame(_world, 200);
        cache.ReleaseUnusedSince(_world, 100);
        bool kept = how == "still held";
        Assert.Equal(kept ? (1, 0) : (0, 1), cache.Held);
        cache.BeginFrame(_world, 201);
        Assert.Equal(kept ? 0 : 1, cache.Held.unfinished);

        _gate.SetResult();
        SpinWait.SpinUntil(() => { cache.BeginFrame(_world, 202); return cache.Held.unfinished == 0; }, TimeSpan.FromSeconds(10));
        Assert.Equal(0, cache.Held.unfinished);
        Assert.Empty(gpu.Freed);
        if (kept)
        {
            // Kept for the drawing it was read for.
            Assert.Equal(256, Draw(cache, texture, 2, out _).Width);
            Assert.Equal(TextureState.OnGpu, Entry(texture).State);
        }
        if (how == "drawn by another renderer")
        {
            Assert.Same(other, Entry(texture).Owner);
            Assert.Equal(512, Draw(other, texture, 1, out _).Width);
            Assert.Single(otherGpu.Uploaded);
            Assert.Empty(otherGpu.Freed);
        }
        Assert.Empty(_world.Log.Errors);
    }

    static Exception? OnAnotherThread(Action action)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { thrown = e; }
        });
        thread.Start();
        thread.Join();
        return thrown;
    }

    /// <summary>A texture read ahead in a frame of its own, so nothing but the cache's entry can hold it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Texture2D> ReadAhead(TextureCache cache, string path)
    {
        var texture = new Texture2D("gone", 512, 768, path);
        cache.Prefetch(texture, 256, 384);
        Assert.Equal(TextureState.Reading, Entry(texture).State);
        return new WeakReference<Texture2D>(texture);
    }

    /// <summary>
    /// Two renderers in one process (one after another, or side by side in tests) each free only what they put on their
    /// GPU, and only on the main thread of the world they draw.
    /// </summary>
    [Fact]
    public void Two_caches_free_only_their_own_copies_and_only_on_the_main_thread()
    {
        var (gpuA, gpuB) = (new Gpu(100), new Gpu(500));
        var (a, b) = (Cache(gpuA), Cache(gpuB));
        var shared = Picture("cards/card_back.png", 512, 768);
        var onlyA = Picture("cards/girls/girl00_lv0.png", 512, 768);
        Draw(a, shared, 1, out _);
        Draw(a, onlyA, 1, out _);
        Draw(b, shared, 1, out _);
        Assert.Same(b, Entry(shared).Owner);

        // A's copy of the shared picture is no longer its texture's: freed at A's release, B's stays.
        a.BeginFrame(_world, 10);
        Draw(a, onlyA, 1, out _);
        a.ReleaseUnusedSince(_world, 10);
        Assert.Equal(new[] { gpuA.Uploaded[0].Id }, gpuA.Freed);
        Assert.Empty(gpuB.Freed);
        Assert.Equal(gpuB.Uploaded[0].Id, Draw(b, shared, 1, out _).Id);

        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(OnAnotherThread(() => a.ReleaseUnusedSince(_world, 20))).Message);
        Assert.IsType<InvalidOperationException>(OnAnotherThread(() => b.BeginFrame(_world, 20)));

        // Closing A frees the rest of its own, nothing of B's.
        a.Dispose();
        Assert.Equal(gpuA.Uploaded.Select(t => t.Id), gpuA.Freed);
        Assert.Null(onlyA.BackendHandle);
        Assert.Empty(gpuB.Freed);
        b.Dispose();
        Assert.Equal(gpuB.Uploaded.Select(t => t.Id), gpuB.Freed);
    }
}
