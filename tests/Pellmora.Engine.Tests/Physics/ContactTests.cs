/*
 * Checks which trigger contacts a stepped scene reports, how often and in which order. A test
 * makes a Scene first, since the objects built after it are not handed one, then places 1 x 1
 * cards with Field.Card, whose ContactProbe writes "receiver<-other" lines into a shared list.
 * Scene.Step searches for contacts and delivers them, and the list is compared with an exact
 * expected sequence, so order and duplicates count as much as presence.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

[Collection("Scene")]
public sealed class ContactTests
{
    /// <summary>
    /// Cards are 1 wide, so c covers -1.1 to -0.1, a covers -0.5 to 0.5 and b covers 0.1 to 1.1: c
    /// and b are 0.2 apart. The pairs come as (c, a), then (a, b), and within a pair the shape
    /// registered first hears first.
    /// </summary>
    [Fact]
    public void A_new_overlap_is_reported_once_to_both_sides_first_registered_first()
    {
        var scene = new Scene();
        var sink = new List<string>();
        // Registered c, a, b; c overlaps a, a overlaps b, b and c are apart.
        Field.Card("c", -0.6f, 0, sink);
        Field.Card("a", 0, 0, sink);
        Field.Card("b", 0.6f, 0, sink);

        scene.Step();
        Assert.Equal(new[] { "c<-a", "a<-c", "a<-b", "b<-a" }, sink);

        sink.Clear();
        scene.StepFrames(5);
        Assert.Empty(sink); // still overlapping: nothing new
    }

    /// <summary>
    /// A search walking the field from left to right meets z and y first, so this layout would show
    /// a leak of search order into the reports.
    /// </summary>
    [Fact]
    public void Report_order_follows_registration_not_position()
    {
        var scene = new Scene();
        var sink = new List<string>();
        // Left to right on the field is z, y, x; registration is x, y, z.
        Field.Card("x", 1.2f, 0, sink);
        Field.Card("y", 0.6f, 0, sink);
        Field.Card("z", 0, 0, sink);
        scene.Step();
        Assert.Equal(new[] { "x<-y", "y<-x", "y<-z", "z<-y" }, sink);
    }

    [Fact]
    public void Each_pair_of_shapes_is_a_contact_of_its_own()
    {
        var scene = new Scene();
        var sink = new List<string>();
        // Cards with a box and a circle each: every box/circle pairing across the two cards is one report.
        var a = Field.Card("a", 0, 0, sink);
        a.GameObject.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var b = Field.Card("b", 0.5f, 0, sink);
        b.GameObject.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var shapes = new List<Collider2D>();
        // This second probe has no Sink, so it adds nothing to the string list and just records
        // which of b's shapes was passed in.
        a.GameObject.AddComponent<ContactProbe>().OnContact = (_, other) => shapes.Add(other);

        scene.Step();
        // Two shapes on a times two on b make 4 pairs, and each pair writes one line per side.
        Assert.Equal(8, sink.Count);
        Assert.Equal(4, sink.Count(s => s == "a<-b"));
        // a's box first (with b's box, then b's circle), then a's circle with each.
        Assert.Equal(new Collider2D[] { b, b.GetComponent<CircleCollider2D>()!, b, b.GetComponent<CircleCollider2D>()! }, shapes);
    }

    [Fact]
    public void A_pair_is_reported_again_after_it_separates_and_meets_again()
    {
        var scene = new Scene();
        var sink = new List<string>();
        Field.Card("a", 0, 0, sink);
        var b = Field.Card("b", 0.5f, 0, sink);
        scene.Step();
        Assert.Equal(2, sink.Count);

        // The step between the two moves is what lets the world see the pair apart and forget it.
        Field.Move(b, 3, 0);
        scene.Step();
        Field.Move(b, 0.5f, 0);
        scene.Step();
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-b", "b<-a" }, sink);

        // Moving apart and back between two steps is no separation the world can see.
        Field.Move(b, 3, 0);
        Field.Move(b, 0.4f, 0);
        scene.Step();
        Assert.Equal(4, sink.Count);
    }

    /// <summary>
    /// Each row holds a way to switch a shape off and its inverse. The parent row reaches through
    /// Transform.Parent!, so the card under test must have a parent.
    /// </summary>
    public static TheoryData<string, Action<Collider2D>, Action<Collider2D>> SwitchOffCases => new()
    {
        { "shape disabled", c => c.Enabled = false, c => c.Enabled = true },
        { "object inactive", c => c.GameObject.SetActive(false), c => c.GameObject.SetActive(true) },
        { "parent inactive", c => c.Transform.Parent!.GameObject.SetActive(false), c => c.Transform.Parent!.GameObject.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(SwitchOffCases))]
    public void A_shape_switched_off_takes_no_part_and_counts_anew_when_back(string name, Action<Collider2D> off, Action<Collider2D> on)
    {
        var scene = new Scene();
        var sink = new List<string>();
        var holder = new GameObject("holder");
        var a = Field.Card("a", 0, 0, sink, holder.Transform);
        Field.Card("b", 0.5f, 0, sink);

        off(a);
        scene.Step();
        Assert.True(sink.Count == 0, name);
        // The point lies in a (-0.5 to 0.5) but left of b (0 to 1), so an empty result shows that
        // a itself is skipped.
        Assert.Empty(scene.Physics.OverlapPoint(new Vector2(-0.2f, 0)));

        on(a);
        scene.Step();
        Assert.Equal(new[] { "a<-b", "b<-a" }, sink);

        // Off for one step while overlapping, then on again: a new contact.
        off(a);
        scene.Step();
        on(a);
        scene.Step();
        Assert.Equal(4, sink.Count);
    }

    /// <summary>
    /// The contacts of a step are gathered before delivery, so disabling the shape in the first
    /// handler does not cancel the second pair. top1 ends at x = 0, where top2 begins, and touching
    /// edges are no overlap, so the tops do not report each other.
    /// </summary>
    [Fact]
    public void A_covered_card_that_disables_its_shapes_hears_of_each_cover_found_in_that_step()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var under = Field.Card("under", 0, 0, sink);
        Field.Card("top1", -0.5f, 0, sink);
        Field.Card("top2", 0.5f, 0, sink);
        under.GetComponent<ContactProbe>()!.OnContact = (_, _) => under.Enabled = false;

        scene.Step();
        // Both overlaps happened in this step, so both are delivered although the first disabled the shape.
        Assert.Equal(new[] { "under<-top1", "top1<-under", "under<-top2", "top2<-under" }, sink);

        sink.Clear();
        scene.Step();
        Assert.Empty(sink);
        under.Enabled = true; // uncovered by the game: the covers are found again
        scene.Step();
        Assert.Equal(new[] { "under<-top1", "top1<-under", "under<-top2", "top2<-under" }, sink);
    }

    /// <summary>
    /// Child positions are local, so the grandchild stands at 0.2 + 0.1 = 0.3. The three boxes do
    /// overlap; the silence comes from the family rule, which reaches past direct children.
    /// </summary>
    [Fact]
    public void Shapes_of_one_object_or_of_an_object_and_its_descendants_are_not_reported()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var parent = Field.Card("parent", 0, 0, sink);
        parent.GameObject.AddComponent<CircleCollider2D>();
        var child = Field.Card("child", 0.2f, 0, sink, parent.Transform);
        Field.Card("grandchild", 0.1f, 0, sink, child.Transform);
        scene.Step();
        Assert.Empty(sink);
    }

    /// <summary>
    /// World places are parent plus local: a at -5 + 4.7 = -0.3, b at 5 - 4.7 = 0.3, c at -5 + 4.9
    /// = -0.1. a and c are reported although they share a parent, because the exemption covers
    /// ancestor and descendant, not siblings.
    /// </summary>
    [Fact]
    public void Objects_of_different_parents_are_reported_like_any_other()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var left = Field.At("left", -5, 0);
        var right = Field.At("right", 5, 0);
        Field.Card("a", 4.7f, 0, sink, left.Transform);
        Field.Card("b", -4.7f, 0, sink, right.Transform);
        Field.Card("c", 4.9f, 0, sink, left.Transform); // a's sibling
        scene.Step();
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-c", "c<-a", "b<-c", "c<-b" }, sink);
    }

    [Fact]
    public void A_shape_added_during_a_frame_is_found_at_the_next_step()
    {
        var scene = new Scene();
        var sink = new List<string>();
        Field.Card("a", 0, 0, sink);
        var hook = new GameObject("hook").AddComponent<UpdateHook>();
        hook.Run = () =>
        {
            // Cleared so that the second step does not add another card; the running delegate
            // carries on regardless.
            hook.Run = null;
            Field.Card("late", 0.5f, 0, sink);
        };
        scene.Step();
        Assert.Empty(sink);
        scene.Step();
        Assert.Equal(new[] { "a<-late", "late<-a" }, sink);
    }

    [Fact]
    public void A_cloned_card_brings_its_own_shape()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var template = Field.Card("card", 0, 0, sink);
        template.Size = new Vector2(2, 1);
        // The clone lands on the template's spot, so the two overlap, and its box is registered at
        // once, without waiting for a step.
        var copy = EngineObject.Instantiate(template.GameObject);
        copy.Name = "copy";
        copy.GetComponent<ContactProbe>()!.Sink = sink; // a clone copies lists, so point it back at ours
        var copyBox = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(2, 1), copyBox.Size);
        Assert.Equal(new Collider2D[] { template, copyBox }, scene.Physics.Colliders);
        scene.Step();
        Assert.Equal(new[] { "card<-copy", "copy<-card" }, sink);
    }

    [Fact]
    public void A_destroyed_objects_shape_leaves_the_world()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var a = Field.Card("a", 0, 0, sink);
        var b = Field.Card("b", 0.5f, 0, sink);
        var c = Field.Card("c", 5, 0, sink);
        EngineObject.Destroy(b.GameObject);
        EngineObject.Destroy(c); // the shape alone
        Assert.Equal(new Collider2D[] { a }, scene.Physics.Colliders);
        Assert.Null(b.World);
        scene.Step();
        Assert.Empty(sink);
    }

    /// <summary>
    /// b covers 0 to 1 and c covers 0.9 to 1.9, so the pairs found are (a, b) and (b, c). Unlike a
    /// shape that is merely disabled, a destroyed one cancels the reports still waiting for it.
    /// </summary>
    [Fact]
    public void A_handler_that_destroys_the_other_card_drops_the_rest_of_that_contact()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var a = Field.Card("a", 0, 0, sink);
        var b = Field.Card("b", 0.5f, 0, sink);
        Field.Card("c", 1.4f, 0, sink); // meets b only
        a.GetComponent<ContactProbe>()!.OnContact = (_, other) => EngineObject.Destroy(other.GameObject);
        scene.Step();
        // a destroys b on hearing of it: b hears nothing, and b's pair with c is dropped.
        Assert.Equal(new[] { "a<-b" }, sink);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var a = Field.Card("a", 0, 0, sink);
        // a now carries three probes: the card's own, one that throws and has no Sink, and one
        // that writes. The two a<-b lines show that the exception did not stop the probe after it.
        a.GameObject.AddComponent<ContactProbe>().OnContact = (_, _) => throw new InvalidOperationException("boom");
        a.GameObject.AddComponent<ContactProbe>().Sink = sink;
        Field.Card("b", 0.5f, 0, sink);
        using var log = new LogCapture();
        scene.Step();
        Assert.Equal(new[] { "a<-b", "a<-b", "b<-a" }, sink);
        Assert.Contains(log.Lines, l => l.Contains("OnTriggerEnter2D") && l.Contains("boom"));
    }

    [Fact]
    public void Only_enabled_behaviours_hear_of_a_contact()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var a = Field.Card("a", 0, 0, sink);
        var second = a.GameObject.AddComponent<ContactProbe>();
        second.Sink = sink;
        second.Enabled = false;
        // The first probe switches the third off before it is reached.
        var third = a.GameObject.AddComponent<ContactProbe>();
        third.Sink = sink;
        // GetComponent returns the first probe here. Enabled has to be read just before a
        // behaviour is called, not when the step begins, for the third to stay silent.
        a.GetComponent<ContactProbe>()!.OnContact = (_, _) => third.Enabled = false;
        Field.Card("b", 0.5f, 0, sink);
        scene.Step();
        Assert.Equal(new[] { "a<-b", "b<-a" }, sink);
    }

    [Fact]
    public void Two_solid_shapes_report_nothing_but_a_trigger_with_a_solid_one_does()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var a = Field.Card("a", 0, 0, sink);
        var b = Field.Card("b", 0.5f, 0, sink);
        a.IsTrigger = false;
        b.IsTrigger = false;
        scene.Step();
        Assert.Empty(sink);
        // The pair overlapped as solids without being remembered as a contact, so the switch makes
        // it a new one.
        b.IsTrigger = true;
        scene.Step();
        Assert.Equal(new[] { "a<-b", "b<-a" }, sink);
    }

    [Fact]
    public void Overlap_point_lists_the_taking_part_shapes_under_it_in_registration_order()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var top = Field.Card("top", 0.3f, 0, sink);
        var under = Field.Card("under", 0, 0, sink);
        var off = Field.Card("off", 0.1f, 0, sink);
        off.Enabled = false;
        Field.Card("far", 5, 0, sink);

        // No step has run: the query reads the shapes as they stand. The point also lies in off
        // (-0.4 to 0.6), which is left out because it is disabled.
        Assert.Equal(new Collider2D[] { top, under }, scene.Physics.OverlapPoint(new Vector2(0.2f, 0.1f)));
        var results = new List<Collider2D> { off };
        // The list starts with a stale entry to show that the call empties it before filling it. x
        // = -0.3 is left of top, which begins at -0.2.
        Assert.Equal(1, scene.Physics.OverlapPoint(new Vector2(-0.3f, 0), results));
        Assert.Equal(new Collider2D[] { under }, results);
        Assert.Equal(4, scene.Physics.Colliders.Count);
    }
}
