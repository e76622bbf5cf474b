using Engine.Objects;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>
/// The wave list of the selected map: one entry per wave with its monster count; the selected entry's wave is on
/// the grid. Its buttons append a wave and remove the last one (at least one wave stays).
/// </summary>
/// <remarks>Entries are created when first needed and reused; <see cref="WaveCount"/> always equals the selected map's number of waves between operations.</remarks>
public sealed class WaveEditUI : Behaviour
{
    public const string KeepOneWaveText = "至少保留一波怪!!!";

    public Button btnAdd;
    public Button btnDelete;

    /// <summary>The template entry; it is also entry 0.</summary>
    public WaveItem WaveItemTemplate;

    /// <summary>Every entry created so far.</summary>
    public List<WaveItem> warItemList = new();

    /// <summary>The number of entries on show.</summary>
    public int WaveCount;

    protected override void Awake()
    {
        btnAdd?.AddClick(OnAdd);
        btnDelete?.AddClick(OnDelete);
        warItemList.Clear();
        warItemList.Add(WaveItemTemplate);
        WaveItemTemplate.SceneObject.SetActive(false);
    }

    /// <summary>Shows the selected map's waves and selects wave 0.</summary>
    public void Refresh()
    {
        MapConfig map = MapEditor.I?.EditMapConfig;
        if (map != null)
        {
            int waves = map.monster?.Count ?? 0;
            HideFrom(waves);
            for (int i = 0; i < waves; i++)
            {
                Entry(i).SetData(i, map.monster[i]?.Count ?? 0);
            }
        }
        else
        {
            HideFrom(0);
        }
        warItemList[0].SetSelect(true);
    }

    /// <summary>Selects the entry numbered <see cref="WaveCount"/> (the last wave) and deselects every other.</summary>
    public void SelectLast()
    {
        for (int j = warItemList.Count - 1; j >= 0; j--)
        {
            warItemList[j].SetSelect(j + 1 == WaveCount);
        }
    }

    /// <summary>Selects wave <paramref name="index"/>, which puts it on the grid.</summary>
    public void Select(int index)
    {
        if (index >= 0 && index < WaveCount)
        {
            warItemList[index].SetSelect(true);
        }
    }

    /// <summary>Updates every entry's monster count.</summary>
    public void RefreshMonsterNum()
    {
        List<List<MapMonster>> waves = MapEditor.I?.EditMapConfig?.monster;
        if (waves == null)
        {
            return;
        }
        for (int i = 0; i < waves.Count && i < warItemList.Count; i++)
        {
            warItemList[i].SetNum(waves[i]?.Count ?? 0);
        }
    }

    private void OnAdd()
    {
        Entry(WaveCount).SetData(WaveCount, 0);
        WaveCount += 1;
        MapEditor.I.AddWave();
    }

    private void OnDelete()
    {
        if (WaveCount < 2)
        {
            TipsUI.ShowError(KeepOneWaveText);
            return;
        }
        WaveItem last = warItemList[WaveCount - 1];
        bool wasSelected = last.IsSelect;
        last.SceneObject.SetActive(false);
        if (wasSelected)
        {
            warItemList[WaveCount - 2].SetSelect(true);
            last.SetSelect(false);
        }
        WaveCount -= 1;
        MapEditor.I.RemoveWave();
    }

    private WaveItem Entry(int k)
    {
        if (k == warItemList.Count)
        {
            WaveItem clone = EngineObject.Instantiate(WaveItemTemplate, WaveItemTemplate.Transform.Parent, false);
            clone.SceneObject.SetActive(true);
            clone.SetSelect(false);
            warItemList.Add(clone);
            return clone;
        }
        WaveItem entry = warItemList[k];
        entry.SceneObject.SetActive(true);
        return entry;
    }

    private void HideFrom(int n)
    {
        for (int i = n; i < warItemList.Count; i++)
        {
            warItemList[i].SceneObject.SetActive(false);
            warItemList[i].SetSelect(false);
        }
        WaveCount = n;
    }
}
