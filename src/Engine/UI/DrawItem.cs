using Engine.Maths;

namespace Engine.UI;

/// <summary>One graphic as a canvas draws it: its clip (screen pixels, origin bottom-left), inherited group alpha, hidden flag.</summary>
internal readonly record struct DrawItem(Graphic Graphic, Rect? Clip, float Alpha, bool Hidden);
