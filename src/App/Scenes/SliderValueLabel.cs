/*
 * Mirrors the value of the slider on its own object into Label: Awake subscribes Show to later
 * changes, and Start calls it once for the first value.
 */
using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.App.Scenes;

/// <summary>Shows its slider's value, truncated to a whole number, in a label.</summary>
public sealed class SliderValueLabel : Behaviour
{
    public Text Label;

    protected override void Awake() => SceneObject.GetComponent<Slider>()?.OnValueChanged.AddListener(Show);

    protected override void Start() => Show(SceneObject.GetComponent<Slider>()?.Value ?? 0f);

    private void Show(float value)
    {
        if (Label != null)
        {
            // Truncate drops the fraction toward zero: 69.9 shows 69.
            Label.Value = ((int)MathF.Truncate(value)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
