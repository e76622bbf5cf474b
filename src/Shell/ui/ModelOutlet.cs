using Engine.Objects;

/// <summary>
/// Named nodes of a model (attachment points, effect anchors) for code that attaches things to it.
/// The name map is built from <see cref="OutletInfos"/> on first use and not rebuilt afterwards.
/// </summary>
public class ModelOutlet : Behaviour
{
    public List<ModelOutletInfo> OutletInfos = new();

    /// <summary>Node name to transform; null until first use.</summary>
    public Dictionary<string, Transform> m_dicOutletInfo;

    /// <summary>The transform of the named node, or null when no entry has that name.</summary>
    /// <exception cref="InvalidOperationException">Two entries share a name (when the map is built).</exception>
    public Transform GetNode(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Map().TryGetValue(name, out Transform node) ? node : null;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the named node, or null when there is no such node or component.</summary>
    /// <exception cref="InvalidOperationException">Two entries share a name (when the map is built).</exception>
    public T GetComponent<T>(string name) where T : class
    {
        Transform node = GetNode(name);
        return node.IsAlive() ? node.GetComponent<T>() : null;
    }

    private Dictionary<string, Transform> Map()
    {
        if (m_dicOutletInfo != null)
        {
            return m_dicOutletInfo;
        }
        var map = new Dictionary<string, Transform>(OutletInfos.Count, StringComparer.Ordinal);
        foreach (ModelOutletInfo info in OutletInfos)
        {
            string nodeName = info?.NodeName ?? throw new InvalidOperationException($"ModelOutlet \"{Name}\": an entry has no node name");
            if (!map.TryAdd(nodeName, info.transform))
            {
                throw new InvalidOperationException($"ModelOutlet \"{Name}\": the node name \"{nodeName}\" is used twice");
            }
        }
        m_dicOutletInfo = map;
        return map;
    }

    /// <summary>One named node of the model.</summary>
    [Serializable]
    public class ModelOutletInfo
    {
        public string NodeName;

        public Transform transform;
    }
}
