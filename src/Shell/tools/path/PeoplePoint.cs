using Engine.Gizmos;
using Engine.Maths;
using Engine.Objects;

/// <summary>Marks places: with the gizmo overlay on it draws a blue circle at each of its children.</summary>
public class PeoplePoint : Behaviour, IDrawGizmos
{
    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Blue;
        foreach (Transform child in Transform.Children)
        {
            Gizmos.DrawWireSphere(child.Position, 0.5f);
        }
    }
}
