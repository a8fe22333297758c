using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A dragged world object that looks for a mergeable neighbour when let go, then returns to where it started.</summary>
public sealed class MergeableObject : DraggableObject
{
    const float Reach = 0.5f;

    protected override void OnRelease()
    {
        if (isDragging) CheckMerge();
        isDragging = false;
    }

    public void CheckMerge()
    {
        foreach (var c in Physics.OverlapSphere(transform.position, Reach))
        {
            var other = c.gameObject.GetComponent<IMergable>();
            if (other != null && !ReferenceEquals(other, this))
            {
                Merge(other);
                break;
            }
        }
        transform.position = startPosition;
    }

    public void Merge(IMergable other)
    {
        if ((object)other is MergeableObject) Log.Info("Merge successful.");
        else transform.position = startPosition;
    }

    public void DestroySelf() => Destroy(gameObject);
}
