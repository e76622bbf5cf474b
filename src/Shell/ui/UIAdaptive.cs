using System.Numerics;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// Keeps a UI element in place against the cut-out insets: stretched over both, or moved
    /// with the top, the bottom or the centre of the whole screen.
    /// </summary>
    public sealed class UIAdaptive : Behaviour
    {
        public RectTransform rectTransform;
        public EAdaptiveType AdaptiveType;
        public Vector2 anchoredPosition;

        protected override void Awake()
        {
            rectTransform = Transform as RectTransform;
            if (rectTransform != null)
            {
                anchoredPosition = rectTransform.AnchoredPosition;
            }
            Reset();
        }

        /// <summary>Applies the adaptation again, always from the position captured at creation.</summary>
        public void Reset()
        {
            if (rectTransform == null || AdaptiveType < EAdaptiveType.FullBackground || AdaptiveType > EAdaptiveType.Center)
            {
                return;
            }
            CanvasAdaptive adaptive = Mgr.UI?.canvasAdaptive;
            int c = adaptive?.CutoutsHeight ?? 0;
            int b = adaptive?.CutoutsBottonHeight ?? 0;
            switch (AdaptiveType)
            {
                case EAdaptiveType.FullBackground:
                    rectTransform.OffsetMax = new Vector2(0, c);
                    rectTransform.OffsetMin = new Vector2(0, -b);
                    break;
                case EAdaptiveType.Top:
                    rectTransform.AnchoredPosition = anchoredPosition + new Vector2(0, c);
                    break;
                case EAdaptiveType.Botton:
                    rectTransform.AnchoredPosition = anchoredPosition - new Vector2(0, b);
                    break;
                case EAdaptiveType.Center:
                    rectTransform.AnchoredPosition = anchoredPosition + new Vector2(0, (c - b) / 2f);
                    break;
            }
        }
    }
}
