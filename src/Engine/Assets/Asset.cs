using Engine.Objects;

namespace Engine.Assets;

/// <summary>Base of loaded data: textures, sprites, texts, fonts, materials, sounds, templates.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name)
    {
        Name = name ?? "";
    }
}
