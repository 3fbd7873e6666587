/*
 * Build assembles the whole object tree in code and returns its root. The root holds the touch
 * handler and the audio source, with two siblings below it: a pivot carrying the cubes and sparks,
 * and the camera. Each frame Controls changes only the pivot's rotation or the camera's position,
 * while a Turn on each cube spins it separately, so the two motions add up. The blip's samples and
 * the checker texture are computed here too.
 */
namespace Kubrino.Game.Content;

/// <summary>
/// A stand-in scene until the board exists: lit cubes turning in front of the main camera, one
/// see-through, with sparks rising behind it. Colours sit where a mirrored or upside-down
/// picture is easy to spot: red on the right (+X), blue on the left, yellow at the top (+Y).
/// Dragging one finger turns the cubes; a two-finger pinch moves the camera in and out; a tap
/// plays a short blip.
/// </summary>
public static class TestScene
{
    public static readonly Color Background = new(0.10f, 0.12f, 0.18f);
    public static readonly Color Red = new(0.90f, 0.20f, 0.18f);
    public static readonly Color Blue = new(0.20f, 0.35f, 0.95f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.20f);

    private sealed class Turn : MonoBehaviour
    {
        public Vector3 axis = Vector3.up;
        public float degreesPerSecond = 45f;

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of frame rate: 45 degrees per
        /// second at 60 frames per second is 0.75 degrees a frame.
        /// </summary>
        protected override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime);
    }

    /// <summary>
    /// Reads touches once a frame and acts on exactly one or two fingers; any other count does
    /// nothing. Build fills in the references after adding the component.
    /// </summary>
    private sealed class Controls : MonoBehaviour
    {
        public Transform? pivot, cameraTransform;
        public AudioSource? blipSource;
        public AudioClip? blip;
        private const float DegreesPerPixel = 0.4f, NearestDistance = 4f, FarthestDistance = 20f, TapSlop = 12f;
        /// <summary>
        /// Where the single finger went down, kept across frames so that its release can be
        /// measured against it.
        /// </summary>
        private Vector2 _downAt;

        protected override void Update()
        {
            if (pivot is null || cameraTransform is null) return;
            if (Input.touchCount == 1)
            {
                var t = Input.GetTouch(0);
                // A release counts as a tap when it ends within TapSlop of where it began; the
                // path between is not checked. Dragging right by 100 turns the pivot by -40
                // degrees about the world's up axis.
                if (t.phase == TouchPhase.Began) _downAt = t.position;
                else if (t.phase == TouchPhase.Moved) pivot.Rotate(Vector3.up, -t.deltaPosition.X * DegreesPerPixel, worldSpace: true);
                else if (t.phase == TouchPhase.Ended && Vector2.Distance(t.position, _downAt) <= TapSlop) blipSource?.PlayOneShot(blip);
            }
            else if (Input.touchCount == 2)
            {
                var a = Input.GetTouch(0);
                var b = Input.GetTouch(1);
                // Subtracting each finger's delta gives last frame's spacing, so no pinch state
                // has to be stored.
                float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
                float now = Vector2.Distance(a.position, b.position);
                // Nearly touching fingers would make the ratio below explode, or divide by zero.
                if (before < 1f || now < 1f) return;
                // Fingers apart bring the camera closer, along its own line of sight.
                var offset = cameraTransform.localPosition - pivot.localPosition;
                // Spacing growing from 200 to 300 scales a distance of 9 by 2/3, to 6. The lower
                // clamp also keeps the offset from reaching zero, which could not be normalised.
                float distance = Math.Clamp(offset.Length() * before / now, NearestDistance, FarthestDistance);
                cameraTransform.localPosition = pivot.localPosition + Vector3.Normalize(offset) * distance;
            }
        }
    }

    public static GameObject Build()
    {
        var root = new GameObject("TestScene");
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(root.transform, false);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(root.transform, false);
        // Pivot and camera share a parent, which lets Controls subtract their local positions.
        // From 1.2 up and 9 back, the pivot lies about 7.6 degrees below the horizontal, close to
        // the 8 degree tilt.
        cameraObject.transform.localPosition = new Vector3(0f, 1.2f, -9f);
        cameraObject.transform.localRotation = Quaternion.Euler(8f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Background;
        var controls = root.AddComponent<Controls>();
        controls.pivot = pivot.transform;
        controls.cameraTransform = cameraObject.transform;
        controls.blipSource = root.AddComponent<AudioSource>();
        controls.blip = Blip();

        var checker = Checker(new Color32(255, 255, 255, 255), new Color32(200, 210, 205, 255));
        Cube(pivot, "Centre", Vector3.zero, 1.6f, new Material("Centre", new Color(0.25f, 0.75f, 0.55f), checker), new(0.3f, 1f, 0.2f), 40f);
        Cube(pivot, "Right", new Vector3(1.8f, 0f, 0f), 0.9f, new Material("Right", Red), new(1f, 0.4f, 0f), 70f);
        Cube(pivot, "Left", new Vector3(-1.8f, 0f, 0f), 0.9f, new Material("Left", Blue), new(0f, 1f, 0.5f), -60f);
        Cube(pivot, "Top", new Vector3(0f, 2.5f, 0f), 0.9f, new Material("Top", Yellow), new(0.2f, 1f, 0f), 90f);
        Cube(pivot, "Glow", new Vector3(0.5f, -2.3f, 1.5f), 0.7f,
            new Material("Glow", new Color(0.9f, 0.45f, 0.1f)) { emission = new Color(0.35f, 0.15f, 0f) }, new(1f, 1f, 0f), 120f);
        // Alpha 0.45 makes this one see-through. At z -0.6 it starts nearer the camera than the
        // sparks (0.8) and the glowing cube (1.5), so both show through it.
        Cube(pivot, "Glass", new Vector3(0f, -2.3f, -0.6f), 1.3f, new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.45f)), new(0f, 1f, 0f), 25f);

        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(pivot.transform, false);
        sparks.transform.localPosition = new Vector3(-0.4f, -2.3f, 0.8f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.burstCount = 12;
        ps.rateOverTime = 30f;
        ps.startSpeed = 1.6f;
        ps.gravity = 1.2f;
        ps.startLifetime = 1.2f;
        ps.startSize = 0.12f;
        ps.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        ps.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        return root;
    }

    private static void Cube(GameObject parent, string name, Vector3 position, float size, Material material, Vector3 axis, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = Vector3.one * size;
        // The starting tilt turns several faces to the camera; Turn then rotates on from here.
        go.transform.localRotation = Quaternion.Euler(20f, 30f, 0f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cube;
        mr.sharedMaterial = material;
        var turn = go.AddComponent<Turn>();
        turn.axis = axis;
        turn.degreesPerSecond = speed;
    }

    /// <summary>A short sine ping that dies away.</summary>
    private static AudioClip Blip()
    {
        const int rate = 44100;
        // 44100 * 3 / 25 is 5292 samples, or 0.12 seconds. By then the decay has fallen to about
        // e^-3.6, under 3% of the starting level.
        var samples = new float[rate * 3 / 25];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            samples[i] = 0.4f * MathF.Sin(2f * MathF.PI * 660f * t) * MathF.Exp(-t * 30f);
        }
        return new AudioClip("Blip", samples, rate);
    }

    private static Texture2D Checker(Color32 a, Color32 b)
    {
        const int n = 8;
        // Point filtering keeps the edges of the 8 by 8 squares hard when the texture is enlarged.
        var t = new Texture2D(n, n) { name = "Checker", filterMode = FilterMode.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }
}
