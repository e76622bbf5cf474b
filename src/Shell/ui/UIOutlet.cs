using Engine.Objects;

/// <summary>The named parts of a UI screen that the game script reads: each entry names an object or component set in the scene.</summary>
public class UIOutlet : Behaviour
{
    public List<OutletInfo> OutletInfos = new();

    /// <summary>One named part: its name, the type name of the component meant, and the object or component itself.</summary>
    [Serializable]
    public class OutletInfo
    {
        public string Name;

        public string ComponentType;

        public EngineObject Object;
    }
}
