/*
 * Holds a shader name, a colour, a texture and two tables of named parameters, one for floats and
 * one for colours. Setters add or overwrite entries, and getters return a default for a name that
 * was not set, so HasProperty is the way to tell the two apart.
 */
using Engine.Maths;

namespace Engine.Assets;

/// <summary>A named shader kind with parameters; the UI draws with "UI/Default" unless told otherwise.</summary>
public sealed class Material : Asset
{
    public const string DefaultUiShader = "UI/Default";
    public const string GreyUiShader = "UI/Grey";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, string shader = DefaultUiShader) : base(name)
    {
        Shader = shader ?? DefaultUiShader;
    }

    /// <summary>
    /// Entries are copied into new tables, so later SetFloat or SetColor calls on one material
    /// leave the other alone; the texture object is shared.
    /// </summary>
    public Material(Material source) : base(source.Name)
    {
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }
        foreach (var kv in source._colors)
        {
            _colors[kv.Key] = kv.Value;
        }
    }

    public string Shader { get; set; }

    /// <summary>
    /// Separate from the named colours: SetColor does not change it.
    /// </summary>
    public Color Color { get; set; } = Color.White;

    public Texture MainTexture { get; set; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color c) ? c : Color.White;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
}
