using Engine.Objects;

namespace CSF
{
    /// <summary>Describes a pool of scene objects for the game script: its name, template, size and whether it is fixed.</summary>
    public class PoolInfo
    {
        public string poolName;
        public SceneObject template;
        public int poolSize;
        public bool fixedSize;
    }
}
