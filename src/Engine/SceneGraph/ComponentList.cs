using System.Collections;

namespace Engine.SceneGraph;

/// <summary>
/// The components of one object, in the order they were added: a view over the object's own
/// array, read live (a component added or removed shows at once).
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly SceneObject m_owner;

    internal ComponentList(SceneObject owner) => m_owner = owner;

    public int Count => m_owner.ComponentCount;

    public Component this[int index] => m_owner.ComponentAt(index);

    public Enumerator GetEnumerator() => new(m_owner);

    /// <summary>A copy of the components as they stand, for hooks that may add or remove some.</summary>
    public Component[] ToArray()
    {
        var copy = new Component[Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = this[i];
        return copy;
    }

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        private readonly SceneObject m_owner;
        private int m_index;

        internal Enumerator(SceneObject owner)
        {
            m_owner = owner;
            m_index = -1;
        }

        public readonly Component Current => m_owner.ComponentAt(m_index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++m_index < m_owner.ComponentCount;

        public void Reset() => m_index = -1;

        public readonly void Dispose()
        {
        }
    }
}
