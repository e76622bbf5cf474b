using System.Text;
using System.Text.RegularExpressions;
using Engine.Objects;
using Engine.UI;

/// <summary>
/// Keeps the alpha of every rich-text colour tag (<c>&lt;color=#RRGGBBAA&gt;</c>) of a text in step with
/// the text control's own alpha, so fading the control fades the coloured runs too.
/// </summary>
/// <remarks>
/// While enabled it listens to the control's dirty-vertices notification, which runs before the mesh
/// is rebuilt (enabling marks the vertices dirty once, so the current alpha applies at once); it rewrites the tags' alpha digits in place without raising another notification, so
/// the rebuild uses the updated text. The text's length never changes. Tags with six digits are left alone.
/// </remarks>
public class RichTextAlphaUpdater : Behaviour
{
    /// <summary>A colour tag with eight hexadecimal digits, matched ignoring case.</summary>
    public static readonly Regex RichColorReg = new("<color=#([a-f0-9]{8})>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public const int ColorMax = 255;

    /// <summary>The text control; the one on this object when unset.</summary>
    public Text Txt;

    private Action _vertDirtyAction;
    private int _prevAlpha;
    private string _hexAlpha;

    protected override void OnEnable()
    {
        if (Txt == null)
        {
            Txt = GetComponent<Text>();
        }
        if (Txt == null)
        {
            CSF.CLog.Warning("RichTextAlphaUpdater[" + Name + "]: no text control; colour tags will not follow its alpha");
            return;
        }
        _vertDirtyAction ??= OnVerticesDirty;
        Txt.RegisterDirtyVerticesCallback(_vertDirtyAction);
        // The text may have built its mesh before this component was enabled: apply the current alpha now.
        Txt.SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        if (Txt != null && _vertDirtyAction != null)
        {
            Txt.UnregisterDirtyVerticesCallback(_vertDirtyAction);
        }
    }

    private void OnVerticesDirty()
    {
        int alpha = Math.Clamp((int)(Txt.Color.A * ColorMax), 0, ColorMax);
        if (alpha != _prevAlpha || _hexAlpha == null)
        {
            _prevAlpha = alpha;
            _hexAlpha = alpha.ToString("x").PadLeft(2, '0');
        }
        string text = Txt.Value;
        MatchCollection matches = RichColorReg.Matches(text);
        if (matches.Count == 0)
        {
            return;
        }
        var builder = new StringBuilder(text);
        foreach (Match match in matches)
        {
            int digits = match.Groups[1].Index;
            builder[digits + 6] = _hexAlpha[0];
            builder[digits + 7] = _hexAlpha[1];
        }
        string updated = builder.ToString();
        if (updated != text)
        {
            Txt.SetTextWithoutNotify(updated);
        }
    }
}
