/*
 * Checks the analytics service through FirebaseManager, the component that starts it. A test
 * installs Analytics in a new World with its options and then adds the manager, which runs the
 * dependency check and sends the test event. Results are read from three places: the world's log,
 * the service's Events list and, when a path is given, a file with one JSON object per line. The
 * push message and token tests call the manager's handlers directly.
 */
using System.Text.Json;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Services;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("card-runner-analytics");
    string EventsFile => Path.Combine(_data.FullName, Analytics.FileName);
    public void Dispose() => ScratchFolder.Delete(_data);

    /// <summary>
    /// The options have to be installed before a manager is added, because adding it starts the
    /// check that reads them.
    /// </summary>
    World NewWorld(AnalyticsOptions options)
    {
        var w = new World();
        Analytics.Install(w, options);
        return w;
    }

    [Fact]
    public void The_first_manager_starts_the_service_logs_the_test_event_and_writes_only_its_name_and_time()
    {
        var w = NewWorld(new AnalyticsOptions { FilePath = EventsFile });
        var go = ServiceParts.Firebase(w);
        Assert.Contains("Firebase Initialized", w.Log.Texts);
        Assert.NotNull(go.GetComponent<FirebaseManager>()!.App);
        Assert.Equal(["Analytics test"], Analytics.For(w).Events);

        var lines = File.ReadAllLines(EventsFile);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        // The names are sorted before the comparison, so the order of the properties in the file
        // does not matter, but any extra property fails the test.
        Assert.Equal(["event", "time"], doc.RootElement.EnumerateObject().Select(p => p.Name).Order().ToArray());
        Assert.Equal("Analytics test", doc.RootElement.GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
        // Neither the machine's name nor the data path, which can contain a user name, may end up
        // in the event line.
        Assert.DoesNotContain(Environment.MachineName, line);
        Assert.DoesNotContain(_data.FullName, line);
    }

    /// <summary>
    /// FirstScene is loaded twice and creates a manager each time. The first one survives the
    /// change to GameScene, so the second finds it and has to give way before it runs a check of
    /// its own.
    /// </summary>
    [Fact]
    public void A_second_manager_in_a_later_load_destroys_itself_and_does_not_check_again()
    {
        var w = NewWorld(new AnalyticsOptions());
        w.Scenes.Register("FirstScene", world => ServiceParts.Firebase(world));
        w.Scenes.Register("GameScene", _ => { });
        w.Scenes.LoadScene("FirstScene");
        var first = FirebaseManagerIn(w).Single();
        w.Scenes.LoadScene("GameScene");
        w.Scenes.LoadScene("FirstScene");
        w.Frame(0.02);
        // Single also fails if two managers are alive, so this line checks both that there is one
        // and that it is the older one.
        Assert.Same(first, FirebaseManagerIn(w).Single());
        Assert.Equal(1, Analytics.For(w).CheckCount);
        Assert.Equal(1, w.Log.Texts.Count(t => t == "Firebase Initialized"));
    }

    /// <summary>
    /// Leaves out managers that are destroyed, or whose game object is, so that a duplicate which
    /// has given way is not counted.
    /// </summary>
    static IEnumerable<FirebaseManager> FirebaseManagerIn(World w) =>
        w.FindObjectsOfType<FirebaseManager>().Where(m => !m.IsDestroyed && !m.gameObject.IsDestroyed);

    /// <summary>
    /// A failed check has to stop everything after it: no app, no event and not even an empty
    /// events file.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing)]
    [InlineData(AnalyticsDependencyStatus.UnavailableOther)]
    public void Missing_dependencies_give_one_error_line_and_no_event(AnalyticsDependencyStatus status)
    {
        var w = NewWorld(new AnalyticsOptions { Status = status, FilePath = EventsFile });
        var go = ServiceParts.Firebase(w);
        Assert.Equal(["[FIREBASE] Could not resolve all dependecies: " + status], w.Log.Errors);
        Assert.DoesNotContain("Firebase Initialized", w.Log.Texts);
        Assert.Null(go.GetComponent<FirebaseManager>()!.App);
        Assert.Empty(Analytics.For(w).Events);
        Assert.False(File.Exists(EventsFile));
    }

    [Fact]
    public void The_check_may_complete_on_a_worker_thread()
    {
        var w = NewWorld(new AnalyticsOptions { FilePath = EventsFile, Background = true });
        ServiceParts.Firebase(w);
        // The check finishes on another thread and no frames are run here, so the test polls the
        // log and gives up after 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => w.Log.Contains("Firebase Initialized"), TimeSpan.FromSeconds(30)));
        Assert.Equal(["Analytics test"], Analytics.For(w).Events);
        Assert.Single(File.ReadAllLines(EventsFile));
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_one_error_and_the_game_goes_on()
    {
        // A folder at the file's own path makes each write fail without touching permissions or
        // disk space.
        Directory.CreateDirectory(EventsFile);
        var w = NewWorld(new AnalyticsOptions { FilePath = EventsFile });
        ServiceParts.Firebase(w);
        Analytics.For(w).LogEvent("Second event");
        // Two events are sent but just one error may name the file; a failing file must not fill
        // the log. Both events still stand in the list in memory.
        Assert.Single(w.Log.Errors, e => e.Contains(EventsFile));
        Assert.Contains("Firebase Initialized", w.Log.Texts);
        Assert.Equal(["Analytics test", "Second event"], Analytics.For(w).Events);
    }

    /// <summary>
    /// The refused names are an empty one, one that starts with a digit, one with characters such
    /// as @, and one of 42 letters and digits that fails by its length alone. A refused name costs
    /// one error and is not recorded.
    /// </summary>
    [Theory]
    [InlineData("Analytics test", true)]
    [InlineData("stage_clear", true)]
    [InlineData("", false)]
    [InlineData("1st event", false)]
    [InlineData("player@example.com", false)]
    [InlineData("a23456789012345678901234567890123456789012", false)]
    public void Event_names_are_short_plain_words(string name, bool allowed)
    {
        var w = NewWorld(new AnalyticsOptions());
        ServiceParts.Firebase(w);
        Analytics.For(w).LogEvent(name);
        Assert.Equal(allowed, Analytics.For(w).Events.Contains(name));
        Assert.Equal(allowed ? 0 : 1, w.Log.ErrorCount);
    }

    /// <summary>
    /// The last three rows lack the notification, the message and the arguments themselves. Each
    /// must pass without a log line and without an exception.
    /// </summary>
    public static TheoryData<AnalyticsMessageReceivedEventArgs?, string?> Messages => new()
    {
        { new(new AnalyticsMessage("sender-1", new AnalyticsNotification("Hi", "New stage"))), "[FIREBASE] From: sender-1, Title: Hi, Text: New stage" },
        { new(new AnalyticsMessage("sender-1", null)), null },
        { new(null), null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_push_message_is_logged_only_with_its_notification(AnalyticsMessageReceivedEventArgs? e, string? line)
    {
        var w = NewWorld(new AnalyticsOptions());
        var manager = ServiceParts.Firebase(w).GetComponent<FirebaseManager>()!;
        // The start has already written to the log, so those lines are skipped and just what this
        // call adds is compared.
        int before = w.Log.Lines.Count;
        manager.OnMessageReceived(null, e);
        Assert.Equal(line == null ? [] : [line], w.Log.Texts.Skip(before).ToArray());
    }

    /// <summary>
    /// The token identifies the device, so the log may say that one arrived but must not contain
    /// it.
    /// </summary>
    [Fact]
    public void A_new_registration_token_is_logged_without_its_value()
    {
        var w = NewWorld(new AnalyticsOptions());
        var manager = ServiceParts.Firebase(w).GetComponent<FirebaseManager>()!;
        manager.OnTokenReceived(null, new AnalyticsTokenReceivedEventArgs("secret-token-123"));
        Assert.Contains("[FIREBASE] Received a new registration token", w.Log.Texts);
        Assert.DoesNotContain(w.Log.Texts, t => t.Contains("secret-token-123"));
    }
}
