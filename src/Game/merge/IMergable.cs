using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Something that can take part in a merge.</summary>
public interface IMergable
{
    void Merge(IMergable target);
    void Merge(GameObject target);
    void DestroySelf();
}
