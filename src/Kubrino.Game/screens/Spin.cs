namespace Kubrino.Game;

/// <summary>Turns its object round its Z axis at a steady rate (a glow behind a reward, a spinner).</summary>
public class Spin : MonoBehaviour
{
    /// <summary>Degrees per second; positive turns anticlockwise.</summary>
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        float step = degreesPerSecond * Time.unscaledDeltaTime * MathF.PI / 180f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step) * transform.localRotation;
    }
}
