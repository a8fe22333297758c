using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The consent form on screen: a modal card above everything (the house ads included) with two answers.
/// It survives scene loads until it is answered; when nobody can answer it, it answers itself.
/// </summary>
public sealed class ConsentFormDialog : Behaviour, IRunsWhileHeld
{
    public const string ObjectName = "ConsentForm";
    public const string ConsentButtonName = "ConsentFormConsent";
    public const string DeclineButtonName = "ConsentFormDecline";
    public const int SortingOrder = 31000;
    public const string Title = "Your privacy";
    public const string Body = "Card Runner shows ads and counts a few game events on this device.\n\n" +
        "May the ads be chosen to suit you?\n\nYou are asked once; the answer stays on this device.";

    ConsentForm _form = null!;
    /// <summary>
    /// Unscaled seconds counted by Update; it stays 0 while no automatic answer is set.
    /// </summary>
    float _shownFor;
    bool _answered;

    internal static ConsentFormDialog Open(World world, ConsentForm form)
    {
        var canvas = UIFactory.Canvas(world, ObjectName, SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        var backdrop = UIFactory.Stretched(root, "ConsentFormBackdrop");
        // The backdrop catches every touch so nothing behind the form reacts.
        backdrop.gameObject.AddComponent(new Image(), i => i.color = new Color(0.08f, 0.06f, 0.16f, 0.6f));

        var panel = DialogCard.Panel(world, root, "ConsentFormPanel", new Vector2(0, 40), new Vector2(940, 1080));
        DialogCard.Title(panel, "ConsentFormTitle", Title, 76, new Vector2(0, 400), new Vector2(860, 110));
        DialogCard.Body(panel, "ConsentFormText", Body, 46, new Vector2(0, 60), new Vector2(820, 520));

        var dialog = canvas.gameObject.AddComponent(new ConsentFormDialog(), d => d._form = form);
        DialogCard.Answer(world, panel, ConsentButtonName, "Consent", new Vector2(0, -300), "ui/button_green.png", Color.Hex("#3DBE5A"))
            .onClick.AddPersistentListener(() => dialog.Answer(ConsentFormAnswer.Consented));
        DialogCard.Answer(world, panel, DeclineButtonName, "Do not consent", new Vector2(0, -440), "ui/button_blue.png", Color.Hex("#4A8FE0"))
            .onClick.AddPersistentListener(() => dialog.Answer(ConsentFormAnswer.Declined));
        return dialog;
    }

    /// <summary>The player's choice; the first answer counts.</summary>
    public void Answer(ConsentFormAnswer answer)
    {
        if (_answered) return;
        // Set before the form is told, because its callbacks run inside that call and a second
        // answer from them must return at once.
        _answered = true;
        Log.Info($"Consent form answered: {answer}");
        _form.Answered(answer);
    }

    protected internal override void Update()
    {
        // With no automatic answer the form waits for a button.
        if (_answered || _form.Options.AutoAnswer is not { } auto) return;
        // Real time: the form may be up while an ad holds the game's time.
        _shownFor += Time.unscaledDeltaTime;
        // With AutoAnswerSeconds 0 the first Update answers; with 2 and frames of 0.5 s, the
        // fourth does.
        if (_shownFor >= _form.Options.AutoAnswerSeconds) Answer(auto);
    }
}
