using System.Globalization;
using System.Text;
using Engine.Cameras;
using Engine.Immediate;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The race scene's read-outs at the top right: the phase, the race time, the live camera and the standings
/// (the player's horse marked), and the marker that floats over the player's horse.
/// </summary>
public sealed class RaceHud : Behaviour
{
    private static readonly string[] PhaseNames = { "Start straight", "Back straight", "Final bend", "Sprint!", "Finish", "Finished" };

    private readonly StringBuilder _text = new();
    private int[] _order = Array.Empty<int>();

    public SceneTest Race;

    /// <summary>Horse i's name on the board.</summary>
    public string[] HorseNames = Array.Empty<string>();

    /// <summary>The standings of the last frame: horse indices from the leader down.</summary>
    public IReadOnlyList<int> Standings => _order;

    protected override void LateUpdate()
    {
        DollyCart[] carts = Race.HorseCardList;
        if (_order.Length != carts.Length)
        {
            _order = Enumerable.Range(0, carts.Length).ToArray();
        }
        // Standings by distance run (stable, so tied horses keep their lane order).
        Array.Sort(_order, (a, b) =>
        {
            int byDistance = carts[b].Position.CompareTo(carts[a].Position);
            return byDistance != 0 ? byDistance : a.CompareTo(b);
        });
    }

    /// <summary>A virtual camera by its rig's name: the object below "PathGroup" that holds it.</summary>
    public static string CameraName(VirtualCamera camera)
    {
        Transform t = camera?.Transform;
        while (t?.Parent != null && t.Parent.Name != "PathGroup")
        {
            t = t.Parent;
        }
        return t?.Name ?? "-";
    }

    protected override void OnGui()
    {
        if (Race == null)
        {
            return;
        }
        float width = 230f;
        float x = RenderPipeline.Current.ScreenSize.X - width - 10f;
        _text.Clear();
        string phase = Race.Started ? PhaseNames[Math.Clamp(Race.runState, 0, PhaseNames.Length - 1)] : "At the gate";
        _text.Append(phase).Append("   ").Append(Race.time.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s\n");
        VirtualCamera live = Camera.Main?.SceneObject.GetComponent<CameraBrain>()?.ActiveVirtualCamera;
        _text.Append("Camera: ").Append(CameraName(live)).Append('\n');
        for (int rank = 0; rank < _order.Length; rank++)
        {
            int horse = _order[rank];
            _text.Append(rank + 1).Append(". ").Append(horse < HorseNames.Length ? HorseNames[horse] : "Horse " + (horse + 1));
            if (horse == Race.selfIndex)
            {
                _text.Append("  (you)");
            }
            _text.Append('\n');
        }
        Gui.Box(new Rect(x, 10f, width, 64f + 20f * _order.Length));
        Gui.Label(new Rect(x + 10f, 16f, width - 20f, 60f + 20f * _order.Length), _text.ToString());
    }
}
