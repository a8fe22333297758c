using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// A perspective (or orthographic) view from the object's position along its forward axis.
/// Screen points are pixels with the origin at the bottom-left, z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // The enabled cameras of a world, in the order they were enabled.
    sealed class EnabledCameras : List<Camera>;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = Color.Hex("#31A8E0");
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Cameras draw in ascending depth; the first clears the screen.</summary>
    public float depth;

    /// <summary>The enabled camera tagged "MainCamera" in the current world, else the first enabled camera.</summary>
    public static Camera? main => World.Current is { } w ? MainOf(w) : null;

    public static Camera? MainOf(World world)
    {
        if (!world.TryGetState<EnabledCameras>(out var list) || list.Count == 0) return null;
        foreach (var c in list) if (c.CompareTag(MainCameraTag)) return c;
        return list[0];
    }

    /// <summary>Every enabled camera of a world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllOf(World world) => world.TryGetState<EnabledCameras>(out var list) ? list : [];

    protected internal override void OnEnable()
    {
        var list = World.State(static _ => new EnabledCameras());
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (World.TryGetState<EnabledCameras>(out var list)) list.Remove(this);
    }

    protected internal override void OnDestroy() => OnDisable();

    public int pixelWidth => Math.Max(1, ScreenSize.Width(World));
    public int pixelHeight => Math.Max(1, ScreenSize.Height(World));
    public float aspect => (float)pixelWidth / pixelHeight;

    CameraView View => new(transform.position, transform.rotation, fieldOfView, orthographic, orthographicSize, pixelWidth, pixelHeight);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => View.WorldToScreen(worldPoint);

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => View.ScreenToWorld(screenPoint);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => View.ScreenRay(screenPoint, nearClipPlane);

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>World-to-camera matrix (row vectors), ignoring scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
