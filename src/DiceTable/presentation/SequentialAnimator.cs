using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>Fires one trigger on the animators below it, one after another, pass after pass.</summary>
public sealed class SequentialAnimator : Component
{
    public float waitBetween;
    public float waitEnd;
    public int jumpItemCount;
    internal int itemCounter;
    public bool reverse;
    public bool alwaysAnimateNext = true;
    public bool alwaysReverseOnEnd;
    public bool alwaysUpdateList;
    internal List<Animator> animators = [];

    private readonly string trigger;

    public SequentialAnimator(string trigger) => this.trigger = trigger;

    protected override void Start()
    {
        UpdateAnimatorList();
        StartRoutine(Play());
    }

    public void UpdateAnimatorList() => animators = GameObject.GetComponentsInChildren<Animator>();

    public IEnumerator<Wait> Play()
    {
        while (true)
        {
            while (!alwaysAnimateNext)
                yield return Wait.EndOfFrame;
            if (alwaysUpdateList)
                UpdateAnimatorList();
            var list = animators;
            var backwards = reverse;
            for (var n = 0; n < list.Count; n++)
            {
                var item = list[backwards ? list.Count - 1 - n : n];
                if (itemCounter == int.MaxValue)
                    itemCounter = 0;
                itemCounter++;
                var stride = unchecked(jumpItemCount + 1);
                if (stride != 0 && itemCounter % stride != 0)
                    continue;
                item.SetTrigger(trigger);
                if (MathF.Abs(waitBetween) < 8 * float.Epsilon)
                    continue;
                yield return Wait.ForSeconds(waitBetween);
            }
            yield return Wait.ForSeconds(waitEnd);
            if (alwaysReverseOnEnd)
                reverse = !reverse;
        }
    }
}
