using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The card pack's reveal, played by its animator's bools: "Open" throws the wrapper off and raises the first
/// card, "Appear2" and "Appear3" put the shown card aside and bring the next one forward. Runs in real time.
/// </summary>
public class CardPackMotion : Behaviour
{
    public Transform? wrapper;
    public Transform? lid;
    public List<Transform> cards = new();
    public float speed = 6f;

    /// <summary>0 closed, 1 open (card 1 shown), 2 card 2 shown, 3 card 3 shown.</summary>
    public int stage;

    static readonly Vector3 Inside = new(0f, 0f, 0.4f);
    static readonly Vector3 Front = new(0f, 0.3f, -1.2f);
    static readonly Vector3[] Aside = [new(-3.3f, 0.6f, 0.6f), new(3.3f, 0.6f, 0.6f)];

    public void Bind(Animator animator)
    {
        animator.OnBool("Open", (_, v) => { if (v) stage = Math.Max(stage, 1); });
        animator.OnBool("Appear2", (_, v) => { if (v) stage = Math.Max(stage, 2); });
        animator.OnBool("Appear3", (_, v) => { if (v) stage = Math.Max(stage, 3); });
    }

    protected override void Update()
    {
        float k = 1f - MathF.Exp(-speed * Time.unscaledDeltaTime);
        if (stage >= 1)
        {
            if (lid != null) lid.localPosition = Vector3.Lerp(lid.localPosition, new Vector3(0f, 9f, -1f), k);
            if (wrapper != null) wrapper.localPosition = Vector3.Lerp(wrapper.localPosition, new Vector3(0f, -10f, 0f), k);
        }
        for (int i = 0; i < cards.Count; i++)
        {
            Vector3 target;
            float scale = 1f;
            if (stage < 1 || i >= stage) target = Inside + new Vector3(0f, 0f, 0.05f * i);
            else if (i == stage - 1) target = Front;
            else { target = Aside[i]; scale = 0.7f; }
            cards[i].localPosition = Vector3.Lerp(cards[i].localPosition, target, k);
            cards[i].localScale = Vector3.Lerp(cards[i].localScale, new Vector3(scale, scale, scale), k);
        }
    }
}
