using System.Numerics;

/// <summary>
/// The path demo's garden in world units (100 pixels each): a 16 x 9 lawn centred on the origin, the walkers' routes
/// along its paved paths (diagonal steps, as the walker is drawn), the benches and the garden's plants. The content
/// build paints the garden's pictures to these measures and packages them as built-in resources under
/// <see cref="ArtFolder"/>; the path demo places them by the same measures.
/// </summary>
public static class GardenLayout
{
    /// <summary>The built-in folder of the garden's pictures.</summary>
    public const string ArtFolder = "Tools/Garden/";

    public const float Width = 16f, Height = 9f;

    public const float PixelsPerUnit = 100f;

    /// <summary>The routes the paved paths follow, each a polyline of waypoints.</summary>
    public static readonly Vector2[][] Routes =
    {
        new Vector2[] { new(-6.5f, -3.2f), new(-4f, -2f), new(-1.5f, -3.2f), new(1f, -2f) },
        new Vector2[] { new(-5.5f, 2.6f), new(-3f, 1.4f), new(-0.5f, 2.6f), new(2f, 1.4f) },
        new Vector2[] { new(2.5f, -3.4f), new(5f, -2.2f), new(6.8f, -3.1f) },
        new Vector2[] { new(-7.2f, 0.2f), new(-5f, 1.3f), new(-2.8f, 0.2f) },
        new Vector2[] { new(-0.5f, -0.4f), new(1.7f, 0.7f), new(3.9f, -0.4f), new(6.1f, 0.7f) },
        new Vector2[] { new(-2.5f, -1.2f), new(-0.3f, -2.3f), new(1.9f, -1.2f) },
        new Vector2[] { new(3.2f, 3.3f), new(5.4f, 2.2f), new(7f, 3f) },
        new Vector2[] { new(-4.2f, 3.6f), new(-6.4f, 2.5f) },
    };

    /// <summary>Where the benches stand.</summary>
    public static readonly Vector2[] Benches = { new(-3.6f, -0.6f), new(2.8f, 2.2f), new(5.6f, -1.2f), new(-1f, 3.7f) };

    /// <summary>Trees and bushes: position and kind (0 tree, 1 bush, 2 flowers).</summary>
    public static readonly (Vector2 At, int Kind)[] Plants =
    {
        (new(-7.2f, 3.6f), 0), (new(-1.6f, 0.6f), 0), (new(7.1f, 1.9f), 0), (new(0.8f, -3.7f), 0), (new(-7.3f, -1.8f), 0),
        (new(4.4f, 3.8f), 1), (new(-2.9f, -3.9f), 1), (new(6.8f, -0.3f), 1), (new(-5.6f, -0.8f), 1), (new(0.2f, 3.4f), 1),
        (new(3.3f, -2.6f), 2), (new(-4.6f, 2.7f), 2), (new(1.2f, 1.9f), 2), (new(-6.1f, -3.9f), 2),
    };

    /// <summary>
    /// <paramref name="count"/> routes along the paths: the garden's own, then the same again walked from the other
    /// end, and so on, each repetition a little to the side so that walkers on one path do not cover each other.
    /// </summary>
    public static IReadOnlyList<Vector2[]> RoutesFor(int count)
    {
        var routes = new List<Vector2[]>(count);
        for (int i = 0; i < count; i++)
        {
            int round = i / Routes.Length;
            Vector2[] route = Routes[i % Routes.Length];
            IEnumerable<Vector2> points = round % 2 == 1 ? route.Reverse() : route;
            float side = ((round + 1) / 2) * 0.09f * (round % 2 == 1 ? 1f : -1f);
            routes.Add(points.Select(p => p + new Vector2(0f, side)).ToArray());
        }
        return routes;
    }
}
