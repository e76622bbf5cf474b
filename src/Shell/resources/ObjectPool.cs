using Engine.Logging;

namespace CSF
{
    /// <summary>
    /// A pool of plain objects: elements enter only through <see cref="Release"/> and leave through
    /// <see cref="Get"/>, last released first; the pool never creates elements.
    /// </summary>
    /// <remarks>
    /// <see cref="countAll"/> counts the elements the pool has taken in (a release while nothing is
    /// handed out brings a new one), so <see cref="countActive"/> is the number handed out and not yet back.
    /// </remarks>
    public class ObjectPool<T>
    {
        private readonly Stack<T> m_Stack = new();
        private readonly Action<T> m_ActionOnGet;
        private readonly Action<T> m_ActionOnRelease;

        public ObjectPool(Action<T> actionOnGet, Action<T> actionOnRelease)
        {
            m_ActionOnGet = actionOnGet;
            m_ActionOnRelease = actionOnRelease;
        }

        public int countAll { get; private set; }

        public int countActive => countAll - countInactive;

        public int countInactive => m_Stack.Count;

        /// <summary>The element released last (after the get callback); T's default, with a warning, when the pool is empty.</summary>
        public T Get()
        {
            if (m_Stack.Count == 0)
            {
                Log.Warning("ObjectPool<" + typeof(T).Name + "> is empty: release an element before getting one");
                return default;
            }
            T element = m_Stack.Pop();
            m_ActionOnGet?.Invoke(element);
            return element;
        }

        public void Release(T element)
        {
            if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            {
                Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            }
            m_ActionOnRelease?.Invoke(element);
            if (countActive <= 0)
            {
                countAll++;
            }
            m_Stack.Push(element);
        }
    }
}
