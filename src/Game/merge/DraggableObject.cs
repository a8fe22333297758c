/*
 * Moves a world object with the mouse by polling input in Update, which turns a hit on this
 * object's collider into OnPress, a held button into OnDragMove and a release into OnRelease. The
 * press stores the depth and grab offset that later moves rely on.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A world object with a collider that the pointer can drag across the view plane.</summary>
public class DraggableObject : Behaviour
{
    public bool isDragging;
    public Vector3 offset;
    public float zCoordinate;
    public Vector3 startPosition;

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (Input.GetMouseButtonDown(0) && PointerIsOnMe(cam)) OnPress(cam);
        else if (isDragging && Input.GetMouseButton(0)) OnDragMove();
        // Not tied to the press: OnRelease also runs on objects that were not dragged, so an
        // override has to check isDragging before it resets it.
        if (Input.GetMouseButtonUp(0)) OnRelease();
    }

    bool PointerIsOnMe(Camera cam)
    {
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray, out var hit) && hit.collider != null && hit.collider.gameObject == gameObject;
    }

    protected virtual void OnPress(Camera cam)
    {
        isDragging = true;
        // The depth must be set before GetMouseWorldPos runs, which projects the pointer to it.
        zCoordinate = cam.WorldToScreenPoint(transform.position).Z;
        offset = transform.position - GetMouseWorldPos();
        startPosition = transform.position;
    }

    protected virtual void OnDragMove()
    {
        var p = GetMouseWorldPos();
        // Grabbed at X 1.5, an object at X 2 has offset 0.5, so a pointer at X 3 puts it at 3.5.
        transform.position = new Vector3(p.X + offset.X, p.Y + offset.Y, transform.position.Z);
    }

    protected virtual void OnRelease() => isDragging = false;

    public Vector3 GetMouseWorldPos()
    {
        var cam = Camera.main;
        if (cam == null) return transform.position;
        var m = Input.mousePosition;
        return cam.ScreenToWorldPoint(new Vector3(m.X, m.Y, zCoordinate));
    }
}
