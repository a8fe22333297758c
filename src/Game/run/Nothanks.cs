using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Holds a panel's decline button back for two seconds, so the offer is seen first.</summary>
public class Nothanks : Behaviour
{
    public GameObject? NothanksBtn;

    protected override void OnEnable()
    {
        StartCoroutine(Spawn());
    }

    IEnumerator Spawn()
    {
        NothanksBtn?.SetActive(false);
        yield return new WaitForSecondsRealtime(2f);
        NothanksBtn?.SetActive(true);
    }
}
