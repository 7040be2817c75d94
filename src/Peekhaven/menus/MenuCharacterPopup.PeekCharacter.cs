using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Menus;

public partial class MenuCharacterPopup
{
    /// <summary>
    /// One peeking character: its body rises from behind the anchor's edge, looks about and ducks away again.
    /// The anchor's rotation says which way is out.
    /// </summary>
    public class PeekCharacter : Component
    {
        public RectTransform? body;
        public float riseTime = 0.35f;
        public float lookTime = 1.2f;
        public float sinkTime = 0.3f;

        /// <summary>How much of the body stays hidden at the top of the peek (0 = all of it shows).</summary>
        public float hiddenShare = 0.2f;

        public float duration => riseTime + lookTime + sinkTime;

        public IEnumerator Play()
        {
            if (body == null)
            {
                yield break;
            }

            var h = body.rect.height;
            var down = -h;
            var up = -h * hiddenShare;
            body.anchoredPosition = body.anchoredPosition with { Y = down };
            body.localRotation = 0f;
            var tilt = Rng.value < 0.5f ? -9f : 9f;
            var seq = Tween.Sequence()
                .Append(body.TweenAnchorPosY(up, riseTime).SetEase(Ease.OutBack, 1.6f))
                .Append(body.TweenLocalRotate(tilt, lookTime * 0.25f).SetEase(Ease.InOutSine))
                .Append(body.TweenLocalRotate(-tilt, lookTime * 0.5f).SetEase(Ease.InOutSine))
                .Append(body.TweenLocalRotate(0f, lookTime * 0.25f).SetEase(Ease.InOutSine))
                .Append(body.TweenAnchorPosY(down, sinkTime).SetEase(Ease.InBack, 1.4f))
                .SetTarget(this);
            yield return seq.WaitForCompletion();
        }

        protected override void OnDestroy() => Tweens.Kill(this);
    }
}
