namespace Engine.Bundles;

/// <summary>The open bundles of one host by name; the host's scene manager finds bundle scenes through it.</summary>
internal sealed class BundleRegistry
{
    private static readonly BundleRegistry NoHost = new();

    private readonly Dictionary<string, Bundle> _bundles = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _sceneSourceAdded;

    /// <summary>The current host's registry (with its scene source in place), or a process-wide one without a host.</summary>
    public static BundleRegistry Current
    {
        get
        {
            EngineHost host = EngineHost.Current;
            if (host == null)
            {
                return NoHost;
            }
            BundleRegistry registry = host.Service<BundleRegistry>();
            lock (registry._gate)
            {
                if (!registry._sceneSourceAdded)
                {
                    registry._sceneSourceAdded = true;
                    host.Scenes.AddSource(new BundleSceneSource(registry));
                }
            }
            return registry;
        }
    }

    /// <summary>Adds a bundle; false when another bundle of that name is open.</summary>
    public bool TryAdd(Bundle bundle)
    {
        lock (_gate)
        {
            return _bundles.TryAdd(bundle.Name, bundle);
        }
    }

    public void Remove(Bundle bundle)
    {
        lock (_gate)
        {
            if (_bundles.TryGetValue(bundle.Name, out Bundle open) && ReferenceEquals(open, bundle))
            {
                _bundles.Remove(bundle.Name);
            }
        }
    }

    public Bundle Get(string name)
    {
        lock (_gate)
        {
            return name != null && _bundles.TryGetValue(name, out Bundle bundle) ? bundle : null;
        }
    }

    public Bundle[] All()
    {
        lock (_gate)
        {
            return _bundles.Values.OrderBy(b => b.Name, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>The open bundle holding a scene of that name (the first by bundle name when several do).</summary>
    public Bundle FindScene(string sceneName) => All().FirstOrDefault(b => b.HasScene(sceneName));
}
