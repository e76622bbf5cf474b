using System.Numerics;
using Engine.Animation;
using Engine.Immediate;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace TestAnim
{
    /// <summary>
    /// A button panel that drives horse controllers: "Idel", "Run", "FastRun" and "Tumble", each applied to every
    /// controller of <see cref="m_Animators"/>.
    /// </summary>
    /// <remarks>
    /// Buttons are 100 x 50, stacked from <see cref="origin"/> (the screen's top-left by default). A fallen horse
    /// gets up again when it is told to stand or run: both clear "IsTumble", which would otherwise keep it down.
    /// </remarks>
    public class TestAnim : Behaviour
    {
        public SpriteAnimator[] m_Animators = Array.Empty<SpriteAnimator>();

        /// <summary>The top-left corner of the panel in screen pixels (y down).</summary>
        public Vector2 origin;

        /// <summary>The button texts, top to bottom.</summary>
        public static readonly string[] ButtonTexts = { "Idel", "Run", "FastRun", "Tumble" };

        protected override void OnGui()
        {
            for (int i = 0; i < ButtonTexts.Length; i++)
            {
                if (Gui.Button(new Rect(origin.X, origin.Y + 50 * i, 100, 50), ButtonTexts[i]))
                {
                    Press(i);
                }
            }
        }

        /// <summary>What button <paramref name="index"/> does, for every controller.</summary>
        public void Press(int index)
        {
            foreach (SpriteAnimator animator in m_Animators)
            {
                switch (index)
                {
                    case 0:
                        _ = PlayIdle(animator, EAnimIdleParam.Idle);
                        break;
                    case 1:
                        PlayRun(animator, EAnimRunParam.Run);
                        break;
                    case 2:
                        PlayRun(animator, EAnimRunParam.FastRun);
                        break;
                    case 3:
                        PlayTumble(animator);
                        break;
                }
            }
        }

        /// <summary>Stands: "State" 0 and "Param" the idle action; an action is one-shot ("Param" back to 0 at the end of the frame).</summary>
        public static async Task PlayIdle(SpriteAnimator animator, EAnimIdleParam param)
        {
            if (!animator.IsAlive())
            {
                return;
            }
            animator.SetBool(AnimParam.IsTumble, false);
            animator.SetInteger(AnimParam.State, (int)EAnimState.Idle);
            animator.SetInteger(AnimParam.Param, (int)param);
            if (param != EAnimIdleParam.Idle)
            {
                await Wait.EndOfFrame();
                if (animator.IsAlive())
                {
                    animator.SetInteger(AnimParam.Param, 0);
                }
            }
        }

        /// <summary>Runs: "State" 1 and "Param" the run kind; nothing for an empty controller.</summary>
        public static void PlayRun(SpriteAnimator animator, EAnimRunParam param)
        {
            if (!animator.IsAlive())
            {
                return;
            }
            animator.SetBool(AnimParam.IsTumble, false);
            animator.SetInteger(AnimParam.State, (int)EAnimState.Run);
            animator.SetInteger(AnimParam.Param, (int)param);
        }

        /// <summary>Falls: "IsTumble" on; nothing for an empty controller.</summary>
        public static void PlayTumble(SpriteAnimator animator)
        {
            if (animator.IsAlive())
            {
                animator.SetBool(AnimParam.IsTumble, true);
            }
        }
    }
}
