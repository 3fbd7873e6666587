using games.helper;

namespace Kubrino.Game;

/// <summary>
/// Turns a target while the pointer is held, by how far the pointer is from where it went down,
/// so the target keeps turning, faster the further the pointer has moved.
/// </summary>
public class RotateObject : MonoBehaviour
{
    public Transform? targetTransform;
    public Transform? cameraTransform;
    /// <summary>Degrees per pixel of distance from the press point, per frame.</summary>
    public float multiplier = 1f;
    public Vector3 lastMousePos;

    protected override void Update()
    {
        if (InputHelper.Touch)
        {
            lastMousePos = new Vector3(InputHelper.TouchPosition, 0f);
            return;
        }
        if (!InputHelper.TouchDrag || targetTransform == null || cameraTransform == null) return;
        var p = InputHelper.TouchPosition;
        targetTransform.Rotate(cameraTransform.right * multiplier * (p.Y - lastMousePos.Y), worldSpace: true);
        targetTransform.Rotate(cameraTransform.up * multiplier * -(p.X - lastMousePos.X), worldSpace: true);
    }
}
