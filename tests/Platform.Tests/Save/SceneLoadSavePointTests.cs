/*
 * Plays a stage that saves and then loads the next scene, and checks what the file held at the
 * moment that scene was built. The store is deferred, with and without background writing, over a
 * disk that can be told to fail. The scene's builder notes the file text and the error count, and
 * the asserts read them after three frames.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

/// <summary>A scene load is a save point: what the old scene saved is on the disk before the new scene is built.</summary>
public sealed class SceneLoadSavePointTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-savepoint-").FullName;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class FinishStage : Behaviour
    {
        protected internal override void Update()
        {
            if (Time.frameCount != 3) return;
            Save.Save("StageNum", Save.Load("StageNum", 0) + 1);
            // The scene this loads gets its own FinishStage; the frame check keeps later frames
            // from saving and loading again.
            World.Scenes.LoadScene("Stage");
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_new_scene_finds_on_disk_what_the_old_one_saved_or_the_failure_reported(bool background, bool diskFails)
    {
        var log = new GameLog();
        var disk = new FaultyDisk();
        var store = FileSaveStore.InDataFolder(_dir, log, disk);
        store.Deferred = true;
        store.Background = background;
        store.Save("StageNum", 4);
        store.Commit();
        var world = new World(store, log, 1);
        var host = new HeadlessHost(world);
        // Null and -1 satisfy no assert below, so a builder that never ran fails the test.
        string? onDiskAtLoad = null;
        int errorsAtLoad = -1;
        world.Scenes.Register("Stage", w =>
        {
            onDiskAtLoad = File.Exists(MainPath) ? File.ReadAllText(MainPath) : null;
            errorsAtLoad = log.Errors.Count;
            new GameObject(w, "finish").AddComponent<FinishStage>();
        });
        world.Scenes.LoadScene("Stage");
        // Set after 4 is committed, so the failure meets the write of 5.
        disk.FlushFails = diskFails ? "No space left on device" : null;
        host.Step(3);

        if (diskFails)
        {
            Assert.Equal(1, errorsAtLoad);
            Assert.Contains("\"StageNum\": 4", onDiskAtLoad);
            // The 5 is still waiting in the store, for Close to write once the disk works.
            Assert.True(store.Pending);
        }
        else
        {
            Assert.Equal(0, errorsAtLoad);
            Assert.Contains("\"StageNum\": 5", onDiskAtLoad);
        }
        disk.FlushFails = null;
        Assert.True(store.Close());
    }
}
