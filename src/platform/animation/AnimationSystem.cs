/*
 * Components join and leave two lists through Add and Remove, and AfterUpdate walks them,
 * animators first so that followers read bones already posed this frame. Removal only blanks a
 * slot, and the lists are compacted after both walks. The engine creates and registers the system
 * when its Animation property is first read.
 */
namespace Kovalamaca.Platform;

/// <summary>
/// Ticks every animation controller of one engine once per frame, after the per-frame calls,
/// then puts the bone followers on their posed bones.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = [];
    private readonly List<BoneFollower?> followers = [];
    private bool removed;

    public void Add(Animator animator) => animators.Add(animator);

    public void Add(BoneFollower follower) => followers.Add(follower);

    public void Remove(Animator animator)
    {
        int i = animators.IndexOf(animator);
        // Closing the gap here would shift later entries: removing index 2 during its own Tick
        // would move 3 into 2, and the loop would skip it.
        if (i >= 0) { animators[i] = null; removed = true; }
    }

    public void Remove(BoneFollower follower)
    {
        int i = followers.IndexOf(follower);
        if (i >= 0) { followers[i] = null; removed = true; }
    }

    public void AfterUpdate(float dt)
    {
        // Fixed before the loop, so an animator added during a Tick waits for the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            a.Tick(dt);
        }
        // Counted only now, so a follower added during a Tick still moves this frame.
        n = followers.Count;
        for (int i = 0; i < n; i++)
        {
            var f = followers[i];
            if (f is null || f.IsDestroyed || !f.IsActiveAndEnabled) continue;
            f.Follow();
        }
        if (removed)
        {
            removed = false;
            animators.RemoveAll(static a => a is null || a.IsDestroyed);
            followers.RemoveAll(static f => f is null || f.IsDestroyed);
        }
    }
}

public sealed partial class Engine
{
    private AnimationSystem? animation;

    /// <summary>The animation controllers of this engine, ticked after the per-frame calls.</summary>
    internal AnimationSystem Animation
    {
        get
        {
            if (animation is null)
            {
                animation = new AnimationSystem();
                RegisterFrameSystem(animation);
            }
            return animation;
        }
    }
}
