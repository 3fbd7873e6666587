namespace Kubrino.Platform;

/// <summary>
/// A camera looking along its transform's +Z. Screen points are in pixels with the origin at the
/// bottom-left; the z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _all = new();

    public bool orthographic;
    public float fieldOfView = 60f;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    /// <summary>Viewport in normalised screen coordinates.</summary>
    public Rect rect = new(0, 0, 1, 1);

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in _all)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera") && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Active cameras in drawing order.</summary>
    public static Camera[] allCameras => _all.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();

    /// <summary><see cref="allCameras"/> into a reused list, for the front end's every frame.</summary>
    internal static void CollectActive(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _all)
        {
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps equal depths in their order, as the sort above does.
            int i = into.Count;
            while (i > 0 && into[i - 1].depth > c.depth) i--;
            into.Insert(i, c);
        }
    }

    public float pixelWidth => Screen.width * rect.width;
    public float pixelHeight => Screen.height * rect.height;
    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / pixelHeight;

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        _all.Add(this);
    }

    internal override void OnRemoved() => _all.Remove(this);

    internal static void ResetAll() => _all.Clear();

    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    private Vector2 ToNdc(Vector3 screen) => new(
        (screen.X - rect.x * Screen.width) / pixelWidth * 2f - 1f,
        (screen.Y - rect.y * Screen.height) / pixelHeight * 2f - 1f);

    /// <summary>Ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var ndc = ToNdc(screen);
        var t = transform;
        var rot = t.rotation;
        if (orthographic)
        {
            var local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, nearClipPlane);
            return new Ray(t.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f);
        var origin = t.position + Vector3.Transform(dir * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>World point at distance <c>screen.Z</c> in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ToNdc(screen);
        Vector3 local;
        if (orthographic) local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, screen.Z);
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(ndc.X * tan * aspect * screen.Z, ndc.Y * tan * screen.Z, screen.Z);
        }
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3(
            rect.x * Screen.width + (nx + 1f) * 0.5f * pixelWidth,
            rect.y * Screen.height + (ny + 1f) * 0.5f * pixelHeight,
            local.Z);
    }

    /// <summary>
    /// World to view matrix for a right-handed, -Z-forward view space (as OpenGL expects), in the
    /// row-vector convention of System.Numerics.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var worldToCam);
            return worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>OpenGL-style projection (clip z in -1..1) for <see cref="worldToCameraMatrix"/>.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float w = orthographicSize * 2f * aspect, h = orthographicSize * 2f;
                return new Matrix4x4(
                    2f / w, 0, 0, 0,
                    0, 2f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }
}
