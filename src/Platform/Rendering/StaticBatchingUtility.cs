namespace CardRunner.Platform;

/// <summary>Merges the meshes of objects marked <see cref="GameObject.isStatic"/> so they are drawn in a handful of calls.</summary>
public static class StaticBatchingUtility
{
    /// <summary>
    /// Combines every enabled, opaque mesh under <paramref name="root"/> (the root included) whose object is static and
    /// active. Call it once the objects are in place; moving a combined object afterwards does not move its drawing.
    /// Returns the batch, or null when nothing was combined.
    /// </summary>
    public static StaticBatch? Combine(GameObject root)
    {
        StaticBatch? batch = null;
        Walk(root.transform, ref batch, root);
        return batch;
    }

    static void Walk(Transform t, ref StaticBatch? batch, GameObject root)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeSelf) return;
        if (go.isStatic)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MeshRenderer { enabled: true, IsDestroyed: false } mr || mr.isPartOfStaticBatch) continue;
                var m = mr.material;
                if (m.Blended) continue;
                batch ??= root.GetComponent<StaticBatch>() ?? root.AddComponent<StaticBatch>();
                mr.staticBatchIndex = batch.Add(new StaticBatch.Part(mr, mr.mesh, t.localToWorldMatrix, m.color, m.mainTexture, m.glossiness));
                mr.staticBatch = batch;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref batch, root);
    }
}
