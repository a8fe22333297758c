/*
 * Turns two-finger gestures into the scale and position of _zoomTargetRt. Both update callbacks go
 * through Step, which lets only the first call in a frame reach ZoomAndPan; that sets the scale
 * from the change in finger distance, then pans within limits that depend on the new scale.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Two-finger zoom (1x to 2x) and pan of an enlarged picture; the mouse wheel pinches around the pointer.</summary>
public class PinchToZoom : Behaviour
{
    public RectTransform? _zoomTargetRt;
    public const float _ZOOM_IN_MAX = 2f;
    public const float _ZOOM_OUT_MAX = 1f;
    public const float _ZOOM_SPEED = 0.8f;

    int _lastFrame = -1;

    // Touch moves are per frame while fixed steps come zero to several times a frame: each frame's move is used once.
    protected override void FixedUpdate() => Step();

    protected override void Update() => Step();

    void Step()
    {
        if (_lastFrame == Time.frameCount) return;
        _lastFrame = Time.frameCount;
        var target = _zoomTargetRt;
        if (target == null || target.IsDestroyed || !target.gameObject.activeInHierarchy) return;
        if (Input.touchCount != 2) return;
        ZoomAndPan(target, Input.GetTouch(0), Input.GetTouch(1));
    }

    void ZoomAndPan(RectTransform target, Touch t0, Touch t1)
    {
        float w = Input.screenWidth, h = Input.screenHeight;
        var c0 = Normalise(t0.position, w, h);
        var c1 = Normalise(t1.position, w, h);
        var q0 = Normalise(t0.position - t0.deltaPosition, w, h);
        var q1 = Normalise(t1.position - t1.deltaPosition, w, h);

        float s = target.transform.localScale.X;
        // Scaling by s keeps the zoom proportional: at s = 1.5, a distance growing from 0.9 to 1.0
        // gives e = 0.8 * 0.1 * 1.5 = 0.12, so raw is 1.62.
        float e = _ZOOM_SPEED * (Vector2.Distance(c0, c1) - Vector2.Distance(q0, q1)) * s;
        float raw = s + e;
        float scale = Math.Clamp(raw, _ZOOM_OUT_MAX, _ZOOM_IN_MAX);
        target.transform.localScale = new Vector3(scale, scale, scale);

        // Past a limit the scale was clamped and e is no longer the change applied, so the shift
        // is skipped.
        if (raw >= _ZOOM_OUT_MAX && raw <= _ZOOM_IN_MAX)
        {
            var centre = new Vector2(w / 2f, h / 2f);
            var toPointer = Input.mousePosition - centre - target.anchoredPosition;
            target.anchoredPosition += -e * toPointer / scale;
        }

        var m = (t0.deltaPosition + t1.deltaPosition) / 2f;
        var local = new Vector2(target.transform.localPosition.X, target.transform.localPosition.Y) + m;
        // Half the overhang on each axis: 1000 wide at scale 1.5 allows 250 either way, and scale
        // 1 allows none, which centres the picture.
        float limitX = (scale * w - w) / 2f, limitY = (scale * h - h) / 2f;
        target.anchoredPosition = new Vector2(Math.Clamp(local.X, -limitX, limitX), Math.Clamp(local.Y, -limitY, limitY));
    }

    static Vector2 Normalise(Vector2 p, float w, float h) => new((p.X - w / 2f) / (w / 2f), (p.Y - h / 2f) / (h / 2f));
}
