using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Shows another screen a moment after this one appears (the card pack bar over a stage's result).</summary>
public class ShowAfterDelay : Behaviour
{
    public GameObject? target;
    public float seconds = 1f;

    protected override void OnEnable()
    {
        if (target != null) StartCoroutine(Show());
    }

    // Real time: the result flow stops game time for its ads.
    IEnumerator Show()
    {
        yield return new WaitForSecondsRealtime(seconds);
        target?.SetActive(true);
    }
}
