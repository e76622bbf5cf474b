using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UserInput;

/// <summary>
/// Turns a 3D model with one finger: a press on the model's box collider starts the turn, every frame
/// one touch moving by d turns it in world space by d.x × 0.15 degrees about the world down axis
/// (<see cref="Horizontal"/>) and by d.y × 0.15 degrees about the world right axis (<see cref="Vertical"/>);
/// lifting every finger ends it.
/// </summary>
/// <remarks>
/// The press is found each frame by casting the main camera's ray through a pressed mouse button or a
/// touch that began against the <see cref="BoxCollider"/>s on the object; the turn itself follows touches only.
/// </remarks>
public class ModelScrol : Behaviour
{
    /// <summary>Degrees per pixel of finger movement.</summary>
    public const float DegreesPerPixel = 0.15f;

    /// <summary>Set by a press on the model; cleared when no finger touches the screen.</summary>
    public bool inmod;

    public bool Horizontal;

    public bool Vertical;

    /// <summary>The press notification: starts a turn.</summary>
    public void OnMouseDown() => inmod = true;

    protected override void Update()
    {
        if (PressedOnModel())
        {
            OnMouseDown();
        }
        int touches = Input.TouchCount;
        if (touches == 0)
        {
            inmod = false;
            return;
        }
        if (touches != 1 || !inmod)
        {
            return;
        }
        Vector2 d = Input.GetTouch(0).DeltaPosition;
        const float toRad = MathF.PI / 180f;
        if (Horizontal)
        {
            RotateWorld(-Vector3.UnitY, d.X * DegreesPerPixel * toRad);
        }
        if (Vertical)
        {
            RotateWorld(Vector3.UnitX, d.Y * DegreesPerPixel * toRad);
        }
    }

    private void RotateWorld(Vector3 axis, float radians) =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, radians) * Transform.Rotation);

    private bool PressedOnModel()
    {
        Camera camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }
        if (Input.GetMouseButtonDown(0) && HitsModel(camera, Input.MousePosition))
        {
            return true;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && HitsModel(camera, touch.Position))
            {
                return true;
            }
        }
        return false;
    }

    private bool HitsModel(Camera camera, Vector2 screenPoint)
    {
        Engine.Maths.Ray ray = camera.ScreenPointToRay(screenPoint);
        foreach (BoxCollider collider in SceneObject.GetComponents<BoxCollider>())
        {
            if (collider.Raycast(ray, out _, camera.FarClipPlane))
            {
                return true;
            }
        }
        return false;
    }
}
