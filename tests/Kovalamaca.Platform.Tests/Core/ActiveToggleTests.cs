using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

public sealed class EnableCounter : Behaviour
{
    public int Enables, Disables;

    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;
}

public class ActiveToggleTests
{
    [Fact]
    public void A_tag_shown_and_hidden_every_frame_reaches_every_child_and_allocates_nothing_once_warmed_up()
    {
        using var w = new TestWorld();
        // As a character's name tag: an object with a text and a flag under it, hidden behind the camera and shown again.
        var tag = new GameObject("Tag");
        var own = tag.AddComponent<EnableCounter>();
        var text = new GameObject("Text", tag.Transform).AddComponent<EnableCounter>();
        var flag = new GameObject("Flag", tag.Transform).AddComponent<EnableCounter>();
        w.Frames(1);

        void Toggle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                tag.SetActive(!tag.ActiveSelf);
                w.Frames(1);
            }
        }

        Toggle(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Toggle(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        foreach (var c in new[] { own, text, flag })
        {
            Assert.Equal(61, c.Enables); // the first, then one every second toggle
            Assert.Equal(60, c.Disables);
        }
    }
}
