using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Turns a posed skeleton into quads: one per shown region attachment, in draw order, grouped in runs of
/// consecutive slots on the same atlas page (one run for a one-page atlas), each run one mesh.
/// </summary>
internal static class SkeletonMesh
{
    /// <summary>Fills <paramref name="runs"/> with (page texture, first draw-order index, number of slots) for the shown attachments.</summary>
    public static void FindRuns(Skeleton skeleton, List<(Texture Texture, int Start, int Count)> runs)
    {
        runs.Clear();
        IReadOnlyList<Slot> order = skeleton.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            RegionAttachment attachment = order[i].Attachment;
            if (attachment == null)
            {
                continue;
            }
            Texture texture = attachment.Sprite.Texture;
            if (runs.Count > 0 && runs[^1].Texture == texture)
            {
                (Texture t, int start, _) = runs[^1];
                runs[^1] = (t, start, i - start + 1);
            }
            else
            {
                runs.Add((texture, i, 1));
            }
        }
    }

    /// <summary>
    /// Writes the quads of the draw-order slots [<paramref name="start"/>, start + <paramref name="count"/>) that
    /// show an attachment into <paramref name="buffer"/>, grown as needed (bottom-left, top-left, top-right,
    /// bottom-right), positions times <paramref name="scale"/>, colours times <paramref name="tint"/>; returns the quads written.
    /// </summary>
    public static ReadOnlySpan<UIVertex> WriteQuads(Skeleton skeleton, int start, int count, Color tint, float scale, ref UIVertex[] buffer)
    {
        // At most one quad a slot.
        if (buffer.Length < count * 4)
        {
            buffer = new UIVertex[count * 4];
        }
        IReadOnlyList<Slot> order = skeleton.DrawOrder;
        Color skeletonTint = skeleton.Color * tint;
        int n = 0;
        for (int i = start; i < start + count; i++)
        {
            Slot slot = order[i];
            RegionAttachment attachment = slot.Attachment;
            if (attachment == null)
            {
                continue;
            }
            Bone bone = slot.Bone;
            Color32 color = skeletonTint * slot.Color * attachment.Color;
            Rect uv = attachment.Sprite.UvRect;
            ReadOnlySpan<float> o = attachment.Offsets;
            for (int c = 0; c < 4; c++)
            {
                float x = bone.A * o[c * 2] + bone.B * o[c * 2 + 1] + bone.WorldX;
                float y = bone.C * o[c * 2] + bone.D * o[c * 2 + 1] + bone.WorldY;
                var texel = new Vector2(c < 2 ? uv.XMin : uv.XMax, c == 0 || c == 3 ? uv.YMin : uv.YMax);
                buffer[n++] = new UIVertex(new Vector3(x * scale, y * scale, 0f), color, texel);
            }
        }
        return buffer.AsSpan(0, n);
    }
}
