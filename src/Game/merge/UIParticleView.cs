using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Draws the particles of the particle system on the same object as screen images: the 3D pass that draws
/// particles lies under the UI, and this scene has no camera. Particle units are reference units here.
/// </summary>
public sealed class UIParticleView : Behaviour
{
    public ParticleSystem? system;
    public Sprite? sprite;
    public int poolSize = 24;

    readonly List<Image> _pool = new();

    protected override void Awake()
    {
        system ??= gameObject.GetComponent<ParticleSystem>();
        for (int i = 0; i < poolSize; i++)
        {
            var img = UIFactory.Image(transform, "Spark", Vector2.Zero, new Vector2(10, 10), Color.white, sprite);
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.enabled = false;
            _pool.Add(img);
        }
    }

    protected override void LateUpdate()
    {
        int live = system == null ? 0 : Math.Min(system.particleCount, _pool.Count);
        var origin = transform.position;
        for (int i = 0; i < _pool.Count; i++)
        {
            var img = _pool[i];
            if (i >= live)
            {
                img.enabled = false;
                continue;
            }
            var p = system!.Particles[i];
            var rt = img.rectTransform;
            rt.anchoredPosition = new Vector2(p.position.X - origin.X, p.position.Y - origin.Y);
            rt.sizeDelta = new Vector2(p.size, p.size);
            img.color = p.color;
            img.enabled = true;
        }
    }
}
