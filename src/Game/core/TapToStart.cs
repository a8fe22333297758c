using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The hub's open area: the first press starts the run and puts the hub away. Its hint bobs until then.</summary>
public class TapToStart : Behaviour, IPointerDownHandler
{
    public Player? player;
    public RectTransform? hint;
    Vector2 _hintRest;

    protected override void Start()
    {
        if (hint != null) _hintRest = hint.anchoredPosition;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (player == null || player.isStartTouched) return;
        // Not while a rewarded action waits for its ad or its reward: a tap just after the ad closed started the run
        // and put the hub away under the free pack it was about to open, which then opened over the stage's result.
        if (Time.timeScale == 0f || GameManager.Instance?.isCardPackPending == true) return;
        player.StartTouch();
        UIManager.Instance?.canvas?.SetActive(false);
    }

    protected override void Update()
    {
        if (hint == null) return;
        // Real time, so the hint keeps moving while an ad holds the game.
        float t = (float)Time.unscaledTime;
        hint.anchoredPosition = _hintRest + new Vector2(0f, 18f * MathF.Sin(t * 5f));
        float s = 1f + 0.05f * MathF.Sin(t * 5f + 1.2f);
        hint.transform.localScale = new Vector3(s, s, 1f);
    }
}
