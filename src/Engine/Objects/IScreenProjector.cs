using System.Numerics;
using Engine.Maths;

namespace Engine.Objects;

/// <summary>Maps between screen pixels (origin bottom-left) and world space; cameras implement it.</summary>
public interface IScreenProjector
{
    Ray ScreenPointToRay(Vector2 screenPoint);

    Vector2 WorldToScreenPoint(Vector3 worldPoint);
}
