using System.Numerics;
using CSF;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace TreeMenuSpace
{
    /// <summary>
    /// One row of a tree menu: the node's text indented by depth, an open/close arrow for nodes with children,
    /// and a selecting click on the row itself for nodes three or more levels deep.
    /// </summary>
    /// <remarks>
    /// The arrow button is wired to <see cref="OnClickBtn"/> and the row's own button (on the row's object) to
    /// <see cref="OnClickSelf"/> when the row wakes, so every copy of the row template is wired.
    /// </remarks>
    public class NodeUI : Behaviour
    {
        /// <summary>Nodes shallower than this ignore a selecting click.</summary>
        public const int SelectableDepth = 3;

        public NodeData Data;

        public Button btnArrow;

        public Text textName;

        public RectTransform rectTransform;

        /// <summary>Raised by the arrow with the row.</summary>
        public Action<NodeUI> BtnOnClick;

        /// <summary>Raised by a selecting click with the row.</summary>
        public Action<NodeUI> ClickSelf;

        protected override void Awake()
        {
            rectTransform ??= Transform as RectTransform;
            btnArrow?.OnClick.AddListener(OnClickBtn);
            SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClickSelf);
        }

        /// <summary>Shows <paramref name="data"/>: its text, its indent, the arrow only when it has children, turned by its open state.</summary>
        public void SetData(NodeData data)
        {
            Data = data;
            if (textName != null)
            {
                textName.Value = data.Name;
            }
            rectTransform.AnchoredPosition = new Vector2(data.LevelX * 10, 0f);
            if (btnArrow != null)
            {
                btnArrow.SceneObject.SetActive(data.NodeDatas.Count > 0);
            }
            SetArrowBtnState(data.NodeIsOpen);
        }

        /// <summary>Red text for the selected row, black otherwise.</summary>
        public void Select(bool selected)
        {
            if (textName != null)
            {
                textName.Color = selected ? Color.Red : Color.Black;
            }
        }

        /// <summary>Moves the row to y = <paramref name="y"/>, keeping its indent.</summary>
        public void SetPos(float y) => rectTransform.AnchoredPosition = new Vector2(rectTransform.AnchoredPosition.X, y);

        /// <summary>The arrow points down (0 degrees) for an open node and sideways (90 degrees) for a closed one.</summary>
        public void SetArrowBtnState(bool isOpen)
        {
            if (btnArrow != null)
            {
                btnArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, isOpen ? 0f : MathF.PI / 2f);
            }
        }

        /// <summary>Drops the node and the callbacks and destroys the row's object.</summary>
        public void DestroyItem()
        {
            Data = null;
            BtnOnClick = null;
            ClickSelf = null;
            Destroy(SceneObject);
        }

        /// <summary>The arrow: the tree opens or closes the node, then the arrow shows the new state.</summary>
        public void OnClickBtn()
        {
            if (Data == null)
            {
                return;
            }
            BtnOnClick?.Invoke(this);
            SetArrowBtnState(Data.NodeIsOpen);
        }

        /// <summary>The row's own click: selects the row when its node is deep enough, and logs the node's id.</summary>
        public void OnClickSelf()
        {
            if (Data == null || Data.LevelX < SelectableDepth)
            {
                return;
            }
            ClickSelf?.Invoke(this);
            CLog.Log(Data.id);
        }
    }
}
