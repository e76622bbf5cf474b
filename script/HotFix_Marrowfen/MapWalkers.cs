using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Threading.Tasks;
using CSF;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// A few villagers walking the world map's trail back and forth between level nodes, each driven by the shell's
    /// <see cref="PathGim"/> (its waypoint children are the trail's points; some rest at each end).
    /// </summary>
    public static class MapWalkers
    {
        public const string NodeName = "Walkers";

        /// <summary>The walker's sprite character: bundle "Animation/Walker", controller "Walker".</summary>
        public const string Character = SpriteCharacterNames.Walker;

        /// <summary>Map units walked a second.</summary>
        public const float Speed = 90f;

        /// <summary>Each walker's stretch of trail: from one level to another (1-based), and whether it rests at the ends.</summary>
        private static readonly (int From, int To, bool Rests)[] Walks = { (1, 3, false), (4, 6, true), (7, 9, false) };

        /// <summary>Adds the walkers to the map's content, above the trail and below the level nodes; nothing when the character does not load.</summary>
        public static async Task Add(RectTransform content)
        {
            SpriteAnimatorController walker = await Mgr.Assetbundle.LoadAsset<SpriteAnimatorController>(SpriteCharacterNames.BundleDir + Character, Character);
            Transform dots = content.Find("Dots");
            Transform levels = content.Find("Levels");
            if (walker == null || dots == null || levels == null || !content.IsAlive())
            {
                CLog.Error("the map's walkers are missing: no walker character or no trail");
                return;
            }
            var node = new SceneObject(NodeName, isRect: true);
            RectTransform root = node.RectTransform;
            root.SetParent(content, false);
            root.StretchToParent();
            root.SetSiblingIndex(levels.GetSiblingIndex());
            for (int w = 0; w < Walks.Length; w++)
            {
                (int from, int to, bool rests) = Walks[w];
                Vector3[] points = Trail(levels, dots, from, to);
                string number = (w + 1).ToString(CultureInfo.InvariantCulture);
                var walk = new SceneObject("Walk_" + number, isRect: true);
                walk.Transform.SetParent(root, false);
                ((RectTransform)walk.Transform).StretchToParent();
                for (int k = 0; k < points.Length; k++)
                {
                    var point = new SceneObject("Point_" + k.ToString(CultureInfo.InvariantCulture), isRect: true);
                    point.Transform.SetParent(walk.Transform, false);
                    point.Transform.LocalPosition = points[k];
                }
                var soldier = new SceneObject("Walker_" + number, isRect: true);
                RectTransform body = soldier.RectTransform;
                body.SetParent(root, false);
                body.SizeDelta = new Vector2(140, 184);
                body.Pivot = new Vector2(0.5f, 0.08f);
                Image image = soldier.AddComponent<Image>();
                image.RaycastTarget = false;
                soldier.AddComponent<SpriteAnimator>().Controller = walker;

                PathGim gim = walk.AddComponent<PathGim>();
                PathGim.MoveType type = rests ? PathGim.MoveType.Wait : PathGim.MoveType.Back;
                gim.SetWalk(points, Speed, type);
                gim.SetAni(body);
            }
        }

        /// <summary>The trail from level <paramref name="from"/> to level <paramref name="to"/>: the level nodes and the dots between them.</summary>
        private static Vector3[] Trail(Transform levels, Transform dots, int from, int to)
        {
            var points = new List<Vector3>();
            for (int level = from; level <= to; level++)
            {
                points.Add(levels.Find("Level_" + level.ToString(CultureInfo.InvariantCulture)).LocalPosition);
                if (level < to)
                {
                    // Three dots lie between each level and the next.
                    for (int k = 0; k < 3; k++)
                    {
                        int index = (level - 1) * 3 + k;
                        if (index < dots.ChildCount)
                        {
                            points.Add(dots.GetChild(index).LocalPosition);
                        }
                    }
                }
            }
            return points.ToArray();
        }
    }
}
