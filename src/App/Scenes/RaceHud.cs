using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Cameras;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Typography;
using Engine.UI;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The race scene's read-out at the top right, on a canvas of its own: the phase, the race time, the live camera and
/// the standings (the player's horse marked). Its text is rewritten only when one of them changed.
/// </summary>
public sealed class RaceHud : Behaviour
{
    private static readonly string[] PhaseNames = { "Start straight", "Back straight", "Final bend", "Sprint!", "Finish", "Finished" };

    private readonly StringBuilder _text = new();
    private int[] _order = Array.Empty<int>();
    private Comparison<int> _byDistance;
    private Text _label;
    private int _shownSignature = int.MinValue;

    public SceneTest Race;

    /// <summary>Horse i's name on the board.</summary>
    public string[] HorseNames = Array.Empty<string>();

    /// <summary>The standings of the last frame: horse indices from the leader down.</summary>
    public IReadOnlyList<int> Standings => _order;

    /// <summary>What the read-out shows.</summary>
    public string Text => _label?.Value ?? "";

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

    protected override void Start()
    {
        SceneObject canvas = Instantiate((SceneObject)Build.ScreenCanvas("RaceHudCanvas", sortingOrder: 10, matchWidthOrHeight: 1f)
            .Child(Build.Panel("Board", new Color(0.08f, 0.1f, 0.14f, 0.85f), raycastTarget: false)
                .Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(440, 430), new Vector2(1, 1))
                .Child(Build.Label("Standings", "", 30, Color.White, TextAnchor.UpperLeft).Stretch(22, 18, 16, 10))));
        // A landscape screen: the board keeps its size against the screen's height.
        canvas.GetComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        _label = canvas.GetComponentInChildren<Text>();
    }

    protected override void LateUpdate()
    {
        DollyCart[] carts = Race.HorseCardList;
        if (_order.Length != carts.Length)
        {
            _order = Enumerable.Range(0, carts.Length).ToArray();
            // Standings by distance run; tied horses keep their lane order.
            _byDistance = (a, b) =>
            {
                int byDistance = carts[b].Position.CompareTo(carts[a].Position);
                return byDistance != 0 ? byDistance : a.CompareTo(b);
            };
        }
        Array.Sort(_order, _byDistance);
        if (_label == null)
        {
            return;
        }
        VirtualCamera live = Camera.Main?.SceneObject.GetComponent<CameraBrain>()?.ActiveVirtualCamera;
        int signature = HashCode.Combine(Race.Started ? Race.runState : -1, (int)(Race.time * 10f), live);
        foreach (int horse in _order)
        {
            signature = signature * 31 + horse;
        }
        if (signature == _shownSignature)
        {
            return;
        }
        _shownSignature = signature;
        _text.Clear();
        string phase = Race.Started ? PhaseNames[Math.Clamp(Race.runState, 0, PhaseNames.Length - 1)] : "At the gate";
        _text.Append(phase).Append("   ").Append(Race.time.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s\n");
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
        _label.Value = _text.ToString();
    }
}
