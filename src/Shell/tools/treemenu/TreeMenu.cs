using Engine.Objects;

namespace TreeMenuSpace
{
    /// <summary>
    /// A collapsible tree list: one row (a copy of <see cref="NodeUIItem"/>) per node, stacked from the top in steps
    /// of the row height, nodes inside closed subtrees moved far out of view; tracks the selected row.
    /// </summary>
    /// <remarks>
    /// Rows are made for every node whatever its open state, so opening and closing only moves rows. The open
    /// state lives in the nodes, so it survives a new <see cref="Init"/> with the same nodes; the selection does not.
    /// </remarks>
    public class TreeMenu : Behaviour
    {
        /// <summary>The row template, set in the scene.</summary>
        public NodeUI NodeUIItem;

        public NodeData rootNode;

        /// <summary>The running row counter of a layout pass.</summary>
        public int levelY;

        /// <summary>Where the rows are created, set in the scene.</summary>
        public Transform TreeMenuParent;

        /// <summary>Every row, in creation (pre-order) order.</summary>
        public List<NodeUI> nodeUIs = new();

        /// <summary>The selected row, or null.</summary>
        public NodeUI currNodeUI;

        /// <summary>Raised with the selected node's id.</summary>
        public Action<int> SelectNode;

        /// <summary>Builds the rows of <paramref name="root"/>'s tree and selects the row of <paramref name="selectId"/> (0 or less: none).</summary>
        public void Init(NodeData root, int selectId)
        {
            ArgumentNullException.ThrowIfNull(root);
            foreach (NodeUI row in nodeUIs)
            {
                if (row.IsAlive())
                {
                    row.DestroyItem();
                }
            }
            nodeUIs.Clear();
            currNodeUI = null;

            rootNode = root;
            CreateRows(root);
            RefreshPos();
            if (selectId > 0)
            {
                foreach (NodeUI row in nodeUIs.ToArray())
                {
                    if (row.Data?.id == selectId)
                    {
                        row.OnClickSelf();
                    }
                }
            }
        }

        /// <summary>Lays the rows out: visible rows from the top in pre-order through open nodes, hidden ones far away.</summary>
        public void RefreshPos()
        {
            levelY = 0;
            if (rootNode == null)
            {
                return;
            }
            Hide(rootNode);
            Number(rootNode);
            foreach (NodeUI row in nodeUIs)
            {
                if (row.Data != null)
                {
                    row.SetPos(-(row.Data.widthPos * row.Data.LevelY));
                }
            }
        }

        private void CreateRows(NodeData node)
        {
            NodeUI row = Instantiate(NodeUIItem, TreeMenuParent);
            row.SceneObject.SetActive(true);
            row.SetData(node);
            row.BtnOnClick = OnToggle;
            row.ClickSelf = OnSelect;
            nodeUIs.Add(row);
            foreach (NodeData child in node.NodeDatas)
            {
                CreateRows(child);
            }
        }

        private static void Hide(NodeData node)
        {
            node.LevelY = NodeData.HiddenLevelY;
            foreach (NodeData child in node.NodeDatas)
            {
                Hide(child);
            }
        }

        private void Number(NodeData node)
        {
            node.LevelY = ++levelY;
            if (!node.NodeIsOpen)
            {
                return;
            }
            foreach (NodeData child in node.NodeDatas)
            {
                Number(child);
            }
        }

        private void OnToggle(NodeUI row)
        {
            row.Data.NodeIsOpen = !row.Data.NodeIsOpen;
            RefreshPos();
        }

        private void OnSelect(NodeUI row)
        {
            if (row == currNodeUI)
            {
                return;
            }
            if (currNodeUI.IsAlive())
            {
                currNodeUI.Select(false);
            }
            currNodeUI = row;
            row.Select(true);
            SelectNode?.Invoke(row.Data.id);
        }
    }
}
