using Engine.Bundles;

namespace CSF
{
    /// <summary>
    /// The bundle loader's variant choice for every base name of a manifest (the part of a bundle name before its
    /// first "."): among the bundles with variants of that base name, the first whose variant (the part after the
    /// first ".") comes earliest in the active variants; when none is active, the first of them, flagged ambiguous.
    /// </summary>
    /// <remarks>Built once per manifest and list of active variants; main thread only.</remarks>
    internal sealed class VariantTable
    {
        private readonly Dictionary<string, (string Chosen, bool Ambiguous)> _byBase = new(StringComparer.Ordinal);
        private readonly Dictionary<string, (string Chosen, bool Ambiguous)>.AlternateLookup<ReadOnlySpan<char>> _lookup;
        private readonly BundleManifest _manifest;
        private readonly string[] _variants;

        private VariantTable(BundleManifest manifest, List<string> activeVariants)
        {
            _manifest = manifest;
            _variants = activeVariants.ToArray();
            _lookup = _byBase.GetAlternateLookup<ReadOnlySpan<char>>();
            var best = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (string bundle in manifest.GetAllAssetBundlesWithVariant())
            {
                string[] parts = bundle.Split('.');
                int rank = parts.Length > 1 ? Array.IndexOf(_variants, parts[1]) : -1;
                if (rank == -1)
                {
                    rank = int.MaxValue - 1;
                }
                // Strictly better only: the first bundle of the best rank wins, as the manifest lists them.
                if (!best.TryGetValue(parts[0], out int current) || rank < current)
                {
                    best[parts[0]] = rank;
                    _byBase[parts[0]] = (bundle, rank == int.MaxValue - 1);
                }
            }
        }

        /// <summary>The table for the manifest and active variants, reusing <paramref name="cached"/> while both are unchanged.</summary>
        public static VariantTable For(ref VariantTable cached, BundleManifest manifest, List<string> activeVariants)
        {
            if (cached == null || !ReferenceEquals(cached._manifest, manifest) || !cached.SameVariants(activeVariants))
            {
                cached = new VariantTable(manifest, activeVariants);
            }
            return cached;
        }

        /// <summary>The variant chosen for the base name of <paramref name="bundleName"/>; false when that base name has no variants.</summary>
        public bool TryChoose(string bundleName, out string chosen, out bool ambiguous)
        {
            int dot = bundleName.IndexOf('.');
            ReadOnlySpan<char> baseName = dot < 0 ? bundleName.AsSpan() : bundleName.AsSpan(0, dot);
            if (_byBase.Count > 0 && _lookup.TryGetValue(baseName, out (string Chosen, bool Ambiguous) entry))
            {
                chosen = entry.Chosen;
                ambiguous = entry.Ambiguous;
                return true;
            }
            chosen = null;
            ambiguous = false;
            return false;
        }

        private bool SameVariants(List<string> activeVariants)
        {
            if (activeVariants.Count != _variants.Length)
            {
                return false;
            }
            for (int i = 0; i < _variants.Length; i++)
            {
                if (!string.Equals(activeVariants[i], _variants[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }
            return true;
        }
    }
}
