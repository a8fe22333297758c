using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The card pack's reveal, played by its animator's bools. "Open" shakes the pack, tears its top off and
/// drops the wrapper away while the first card rises out face down and turns over in front; "Appear2" and
/// "Appear3" put the shown card aside and bring the next one out the same way. Runs in real time, so it plays
/// the same whether or not an ad holds the game's time.
/// </summary>
public class CardPackMotion : Behaviour
{
    public Transform? wrapper;
    public Transform? lid;
    public List<Transform> cards = new();

    /// <summary>0 closed, 1 open (card 1 shown), 2 card 2 shown, 3 card 3 shown.</summary>
    public int stage;

    public const float ShakeSeconds = 0.7f;
    public const float RevealSeconds = 0.9f;
    /// <summary>Seconds from "Open" until the first card has turned over in front.</summary>
    public const float OpenSeconds = ShakeSeconds + 0.2f + RevealSeconds;

    static readonly Vector3 Inside = new(0f, 0f, 0.4f);
    static readonly Vector3 Above = new(0f, 3.9f, 0.2f);
    static readonly Vector3 Front = new(0f, 0.3f, -1.2f);
    // Beside the card in front, small enough that the pair stays inside the portrait view.
    static readonly Vector3[] Aside = [new(-2.75f, -0.2f, 0.6f), new(2.75f, -0.2f, 0.6f)];
    public const float AsideScale = 0.5f;

    float _clock;
    float _openedAt = -1f;
    readonly float[] _revealAt = [-1f, -1f, -1f];
    Vector3 _wrapperHome, _lidHome;
    bool _homesTaken;

    public void Bind(Animator animator)
    {
        animator.OnBool("Open", (_, v) => { if (v) Advance(1); });
        animator.OnBool("Appear2", (_, v) => { if (v) Advance(2); });
        animator.OnBool("Appear3", (_, v) => { if (v) Advance(3); });
    }

    void Advance(int to)
    {
        while (stage < to)
        {
            stage++;
            if (stage == 1)
            {
                _openedAt = _clock;
                if (cards.Count > 0) _revealAt[0] = _clock + ShakeSeconds + 0.2f;
            }
            else if (stage - 1 < cards.Count && stage - 1 < _revealAt.Length) _revealAt[stage - 1] = _clock;
        }
    }

    protected override void Start() => TakeHomes();

    void TakeHomes()
    {
        if (_homesTaken) return;
        _homesTaken = true;
        if (wrapper != null) _wrapperHome = wrapper.localPosition;
        if (lid != null) _lidHome = lid.localPosition;
        for (int i = 0; i < cards.Count; i++) Place(cards[i], Inside + new Vector3(0f, 0f, 0.05f * i), 1f, 180f);
    }

    protected override void Update()
    {
        TakeHomes();
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        MoveWrapper();
        float k = 1f - MathF.Exp(-7f * dt);
        for (int i = 0; i < cards.Count; i++) MoveCard(i, k);
    }

    void MoveWrapper()
    {
        if (_openedAt < 0f)
        {
            // Waiting to be opened: a slow sway that says "tap me".
            float sway = MathF.Sin(_clock * 2.2f) * 3f;
            float bob = MathF.Sin(_clock * 1.7f) * 0.12f;
            SetWrapper(new Vector3(0f, bob, 0f), Rotation.Euler(0f, sway * 2f, sway), new Vector3(0f, bob, 0f), Quaternion.Identity);
            return;
        }
        float t = _clock - _openedAt;
        if (t < ShakeSeconds)
        {
            // A shake that grows until the wrapper gives.
            float grow = t / ShakeSeconds;
            float angle = MathF.Sin(t * 48f) * 9f * grow;
            float hop = MathF.Abs(MathF.Sin(t * 24f)) * 0.25f * grow;
            var rot = Rotation.Euler(0f, 0f, angle);
            SetWrapper(new Vector3(0f, hop, 0f), rot, new Vector3(0f, hop, 0f), rot);
            return;
        }
        float u = t - ShakeSeconds;
        // The torn top flies up and spins away; the wrapper drops out of view below.
        float lidUp = Ease(Math.Clamp(u / 0.6f, 0f, 1f));
        float fall = Math.Clamp((u - 0.35f) / 0.8f, 0f, 1f);
        var lidPos = new Vector3(1.8f * lidUp, 8f * lidUp, -1f * lidUp);
        var lidRot = Rotation.Euler(0f, 0f, -70f * lidUp);
        var wrapPos = new Vector3(0f, -12f * fall * fall, 0f);
        SetWrapper(wrapPos, Rotation.Euler(0f, 0f, 6f * fall), lidPos, lidRot);
        if (fall >= 1f && wrapper != null) wrapper.gameObject.SetActive(false);
        if (lidUp >= 1f && lid != null && u > 1.2f) lid.gameObject.SetActive(false);
    }

    void SetWrapper(Vector3 offset, Quaternion rot, Vector3 lidOffset, Quaternion lidRot)
    {
        if (wrapper != null) { wrapper.localPosition = _wrapperHome + offset; wrapper.localRotation = rot; }
        if (lid != null) { lid.localPosition = _lidHome + lidOffset; lid.localRotation = lidRot; }
    }

    void MoveCard(int i, float k)
    {
        var card = cards[i];
        int shownIndex = stage - 1;
        float start = i < _revealAt.Length ? _revealAt[i] : -1f;
        if (start < 0f || _clock < start)
        {
            // Still in the pack, face down, following the wrapper's shake.
            var inPack = Inside + new Vector3(0f, 0f, 0.05f * i);
            if (wrapper != null && wrapper.gameObject.activeSelf) inPack += wrapper.localPosition - _wrapperHome;
            Place(card, inPack, 1f, 180f, wrapper != null ? wrapper.localRotation : Quaternion.Identity);
            return;
        }
        float t = _clock - start;
        if (i == shownIndex && t < RevealSeconds)
        {
            // Up out of the pack's mouth, then forward while it turns its face to the player.
            float a = Math.Clamp(t / (RevealSeconds * 0.45f), 0f, 1f);
            float b = Math.Clamp((t - RevealSeconds * 0.45f) / (RevealSeconds * 0.55f), 0f, 1f);
            var from = Inside + new Vector3(0f, 0f, 0.05f * i);
            var pos = b <= 0f ? Vector3.Lerp(from, Above, Ease(a)) : Vector3.Lerp(Above, Front, Ease(b));
            Place(card, pos, 1f, 180f * (1f - Ease(b)));
            return;
        }
        if (i == shownIndex) { Place(card, Vector3.Lerp(card.localPosition, Front, k), Lerp(card.localScale.X, 1f, k), 0f); return; }
        var aside = Aside[Math.Min(i, Aside.Length - 1)];
        Place(card, Vector3.Lerp(card.localPosition, aside, k), Lerp(card.localScale.X, AsideScale, k), 0f);
    }

    static void Place(Transform t, Vector3 pos, float scale, float turnDegrees, Quaternion? extra = null)
    {
        t.localPosition = pos;
        t.localScale = new Vector3(scale, scale, scale);
        var turn = Rotation.Euler(0f, turnDegrees, 0f);
        t.localRotation = extra is { } e ? e * turn : turn;
    }

    static float Lerp(float a, float b, float k) => a + (b - a) * k;
    static float Ease(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
}
