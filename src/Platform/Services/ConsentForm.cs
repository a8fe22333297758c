using System.Text.Json;

namespace CardRunner.Platform;

/// <summary>
/// The consent-form service of one running game: a stand-in for a mobile consent SDK. The player is asked once
/// in a dialog and the answer is kept (in a small file of the data folder when one is given). Completions are
/// delivered on the main-thread queue, as the SDK does.
/// </summary>
public sealed class ConsentForm : WorldService<ConsentForm, ConsentFormOptions>, IWorldService<ConsentForm, ConsentFormOptions>
{
    public const string FileName = "consent.json";

    readonly List<Action<ConsentFormError?>> _waiting = new();

    static ConsentForm IWorldService<ConsentForm, ConsentFormOptions>.Create(World world, ConsentFormOptions options) => new(world, options);

    /// <summary>One no host configured needs no consent (nothing is shown).</summary>
    static ConsentFormOptions IWorldService<ConsentForm, ConsentFormOptions>.Defaults(World world) => new ConsentFormOptions { Required = false };

    ConsentForm(World world, ConsentFormOptions options)
    {
        World = world;
        Options = options;
        Answer = ReadAnswer();
    }

    public World World { get; }
    public ConsentFormOptions Options { get; }
    public ConsentFormStatus Status { get; private set; } = ConsentFormStatus.Unknown;
    /// <summary>The kept answer, if the player has given one.</summary>
    public ConsentFormAnswer? Answer { get; private set; }
    public int UpdateCount { get; private set; }
    /// <summary>How many times the form has been put on screen.</summary>
    public int ShownCount { get; private set; }
    /// <summary>The form on screen, if any.</summary>
    public ConsentFormDialog? Dialog { get; private set; }

    /// <summary>Ads may be requested: the player answered, or no answer is needed.</summary>
    public bool CanRequestAds => Status is ConsentFormStatus.Obtained or ConsentFormStatus.NotRequired;

    /// <summary>Refreshes the consent status; <paramref name="onComplete"/> gets an error or null.</summary>
    public void Update(ConsentFormRequest request, Action<ConsentFormError?> onComplete)
    {
        Post(() =>
        {
            UpdateCount++;
            if (Options.UpdateError != null)
            {
                onComplete(new ConsentFormError(ConsentFormError.InternalError, Options.UpdateError));
                return;
            }
            Status = !Options.Required || request.TagForUnderAgeOfConsent ? ConsentFormStatus.NotRequired
                : Answer != null ? ConsentFormStatus.Obtained
                : ConsentFormStatus.Required;
            onComplete(null);
        });
    }

    /// <summary>Shows the form when the status needs it; <paramref name="onDismissed"/> runs when it is gone (at once when not needed).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> onDismissed)
    {
        Post(() =>
        {
            if (Status != ConsentFormStatus.Required)
            {
                onDismissed(null);
                return;
            }
            if (Options.FormError != null)
            {
                onDismissed(new ConsentFormError(ConsentFormError.FormUnavailable, Options.FormError));
                return;
            }
            _waiting.Add(onDismissed);
            if (Dialog != null && !Dialog.IsDestroyed) return;
            ShownCount++;
            Dialog = ConsentFormDialog.Open(World, this);
        });
    }

    /// <summary>The player's answer from the form (or the automatic one).</summary>
    internal void Answered(ConsentFormAnswer answer)
    {
        Answer = answer;
        Status = ConsentFormStatus.Obtained;
        var error = WriteAnswer(answer);
        if (Dialog != null && !Dialog.IsDestroyed) Component.Destroy(Dialog.gameObject);
        Dialog = null;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting)
        {
            try { done(error); }
            catch (Exception e) { World.Log.Error($"Consent form callback failed: {e}"); }
        }
    }

    /// <summary>How the answer file is written (tests inject disk faults).</summary>
    public AtomicFile Writer { get; set; } = AtomicFile.Default;

    void Post(Action work) => World.MainThread.Enqueue(work);

    ConsentFormAnswer? ReadAnswer()
    {
        var path = Options.FilePath;
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, BoundedFile.DataFileLimit));
            // Only the answer's exact name counts: a number, another spelling or a second "answer" (any key written
            // twice) is a damaged file, never consent.
            if (doc.RootElement is { ValueKind: JsonValueKind.Object } root && BoundedFile.Flaw(root) == null && AnswerIn(root) is { } answer)
                return answer;
            World.Log.Error($"Consent file {path} holds no answer (expected {{\"answer\": \"Consented\"}} or \"Declined\"); the player will be asked again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            World.Log.Error($"Consent file {path} could not be read ({e.Message}); the player will be asked again");
        }
        return null;
    }

    static ConsentFormAnswer? AnswerIn(JsonElement root)
    {
        ConsentEntries? entries;
        try { entries = root.Deserialize(SettingsJson.Default.ConsentEntries); }
        catch (JsonException) { return null; }
        return entries?.answer switch
        {
            nameof(ConsentFormAnswer.Consented) => ConsentFormAnswer.Consented,
            nameof(ConsentFormAnswer.Declined) => ConsentFormAnswer.Declined,
            _ => null,
        };
    }

    ConsentFormError? WriteAnswer(ConsentFormAnswer answer)
    {
        var path = Options.FilePath;
        if (path == null) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The same bytes the serializer wrote, without its first-use cost (reflection over a dictionary: a few
            // milliseconds in the frame the player answers).
            Writer.Write(path, answer == ConsentFormAnswer.Consented ? """{"answer":"Consented"}"""u8 : """{"answer":"Declined"}"""u8);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ConsentFormError(ConsentFormError.StorageError, $"The consent answer could not be kept in {path}: {e.Message}; the form will be shown again next time");
        }
    }
}
