using Engine.Loop;

namespace CSF
{
    /// <summary>
    /// A load that the bundle loader drives once per frame until it may leave its list. Awaiting it
    /// resumes on the main thread at the first frame at which <see cref="IsDone"/> is true.
    /// </summary>
    public abstract class BundleLoadOperation
    {
        /// <summary>The per-frame step: true while the operation must stay in the loader's list.</summary>
        public abstract bool Update();

        public abstract bool IsDone();

        /// <summary>From 0 to 1.</summary>
        public virtual float Progress => IsDone() ? 1f : 0f;

        public WaitAwaiter GetAwaiter() => Wait.Until(IsDone).GetAwaiter();
    }
}
