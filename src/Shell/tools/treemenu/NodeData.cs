namespace TreeMenuSpace
{
    /// <summary>One node of a tree menu: its id and text, whether its subtree is open, and its place in the layout.</summary>
    public class NodeData
    {
        /// <summary>The row number of a node that is not shown (inside a closed subtree).</summary>
        public const int HiddenLevelY = -100;

        public int id;

        public string Name;

        /// <summary>The subtree is shown.</summary>
        public bool NodeIsOpen = true;

        /// <summary>Row number in the current layout (1 for the root), <see cref="HiddenLevelY"/> when hidden.</summary>
        public int LevelY;

        /// <summary>Depth: 0 for the root, one more than the parent for a child.</summary>
        public int LevelX;

        /// <summary>Row height in UI units.</summary>
        public float widthPos = 50f;

        private readonly List<NodeData> _nodeDatas = new();

        public NodeData(int id, string name)
        {
            this.id = id;
            Name = name;
        }

        /// <summary>The children in display order.</summary>
        public List<NodeData> NodeDatas => _nodeDatas;

        /// <summary>The row's y distance from the top: <see cref="widthPos"/> times <see cref="LevelY"/>.</summary>
        public float PosY => widthPos * LevelY;

        /// <summary>The row's indent: <see cref="LevelX"/> times 10.</summary>
        public float PosX => LevelX * 10;

        /// <summary>Appends the nodes as children in order, each one level deeper than this node.</summary>
        public void AddNodeDatas(params NodeData[] nodes)
        {
            ArgumentNullException.ThrowIfNull(nodes);
            foreach (NodeData node in nodes)
            {
                ArgumentNullException.ThrowIfNull(node, nameof(nodes));
                node.LevelX = LevelX + 1;
                _nodeDatas.Add(node);
            }
        }

        /// <summary>The first child with the id; when there is none, a new child with the id and name, appended.</summary>
        public NodeData GetChildNode(int id, string name)
        {
            foreach (NodeData child in _nodeDatas)
            {
                if (child.id == id)
                {
                    return child;
                }
            }
            var node = new NodeData(id, name);
            AddNodeDatas(node);
            return node;
        }

        public override string ToString() => $"{id} {Name}";
    }
}
