using System.Globalization;
using System.Text;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>The panel listing what the map check found in the maps being edited, with a button to close it.</summary>
public sealed class MapCheckUI : Behaviour
{
    /// <summary>Shown when the check finds nothing.</summary>
    public const string CleanText = "地图检查通过, 没有发现问题";

    /// <summary>The title when problems were found: {0} their number.</summary>
    public const string FoundFormat = "地图检查: 发现 {0} 个问题";

    /// <summary>At most this many problems are listed; a last line counts the rest.</summary>
    public const int MaxListed = 200;

    public Text labTitle;

    /// <summary>One problem per line.</summary>
    public Text labContent;

    public Button btnClose;

    private bool _wired;

    /// <summary>The problems on show.</summary>
    public IReadOnlyList<ConfigIssue> Issues { get; private set; } = Array.Empty<ConfigIssue>();

    /// <summary>Opens the panel with <paramref name="issues"/>.</summary>
    public void Show(IReadOnlyList<ConfigIssue> issues)
    {
        Wire();
        Issues = issues ?? Array.Empty<ConfigIssue>();
        labTitle.Value = Issues.Count == 0 ? CleanText : string.Format(CultureInfo.InvariantCulture, FoundFormat, Issues.Count);
        var text = new StringBuilder();
        for (int i = 0; i < Issues.Count && i < MaxListed; i++)
        {
            text.Append(i + 1).Append(". ").Append(Issues[i].Message).Append('\n');
        }
        if (Issues.Count > MaxListed)
        {
            text.Append("... 还有 ").Append(Issues.Count - MaxListed).Append(" 个问题");
        }
        labContent.Value = text.ToString().TrimEnd('\n');
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired)
        {
            return;
        }
        _wired = true;
        btnClose?.AddClick(Close);
    }
}
