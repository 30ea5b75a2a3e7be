/*
 * Checks the transform tree and object life cycle: world placement, sibling order, activity,
 * destruction and cloning. Each test starts with a new Scene, usually discarded, because
 * constructing one makes it the active scene that later GameObjects join. That active scene is
 * static state, so the class shares the "Scene" xUnit collection, whose test classes do not run in
 * parallel with one another. The nested behaviours at the end are the clone tests' subjects, with
 * fields chosen to show what is copied, redirected or left out.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Core;

[Collection("Scene")]
public sealed class SceneGraphTests
{
    /// <summary>
    /// Compares by distance, since rotations leave float rounding that an exact comparison would
    /// reject. A NaN in the result fails too, because NaN is never less than eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_position_follows_parent_position_rotation_and_scale()
    {
        _ = new Scene();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale acts first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns 90
        // degrees to (0, 2, 0) and shifts to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Writing the world position has to undo the parent in reverse: (10, 4, 0) less (10, 0, 0)
        // is (0, 4, 0), turned back (4, 0, 0), halved (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Cached_world_places_follow_later_changes_up_the_tree()
    {
        _ = new Scene();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read comes before the changes on purpose: it gives the leaf a world place to cache,
        // which the later edits higher up must then make stale.
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), leaf.Transform.Position);
        mid.Transform.LocalScale = new Vector3(3, 3, 3);
        // The mid scale triples the leaf's offset of 1 to 3, while the root's shift of 5 lies
        // above that scale and stays 5.
        Near(new Vector3(3, 5, 0), leaf.Transform.Position);

        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(-10, 0, 0);
        // With false, mid keeps its local position of zero and its scale of 3, so the leaf lands
        // at -10 + 3 = -7 and loses the old root's 5.
        mid.Transform.SetParent(other.Transform, false);
        Near(new Vector3(-7, 0, 0), leaf.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 270, 15)]
    [InlineData(0, 90, 0)]
    [InlineData(20, 40, 60)]
    public void Euler_angles_survive_a_round_trip_through_world_rotation(float x, float y, float z)
    {
        _ = new Scene();
        var parent = new GameObject("p");
        // The turned parent makes the world angles differ from the local ones, so both the setter
        // and the getter must take the parent into account.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        var child = new GameObject("c", parent.Transform);
        child.Transform.EulerAngles = new Vector3(x, y, z);
        var back = child.Transform.EulerAngles;
        // Different angle triples can describe one rotation, so the result is compared as
        // quaternions and not number by number. The absolute value is needed because q and -q are
        // the same rotation.
        var q1 = MathEx.FromEuler(new Vector3(x, y, z));
        var q2 = MathEx.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Turning_about_y_squeezes_the_object_horizontally()
    {
        _ = new Scene();
        var card = new GameObject("card");
        card.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        // The card sits at the origin, so the transformed unit point is its right axis. Its X is
        // the cosine of the turn: 0.5 at 60 degrees and 0 at 90, where the card is seen edge on.
        var right = Vector3.Transform(Vector3.UnitX, card.Transform.LocalToWorld);
        Assert.Equal(0.5f, right.X, 3);
        card.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        right = Vector3.Transform(Vector3.UnitX, card.Transform.LocalToWorld);
        Assert.Equal(0f, right.X, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_local_one()
    {
        _ = new Scene();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(-3, 0, 0);
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var item = new GameObject("item", a.Transform);
        item.Transform.LocalPosition = new Vector3(1, 0, 0);

        // With true the world place stays (6, 5, 0), so the local values must change: (6 + 3, 5 -
        // 0) / 0.5 gives a local position of (18, 10, 0), and the local scale becomes 2 in x and y
        // to keep the lossy scale at 1.
        item.Transform.SetParent(b.Transform, true);
        Near(new Vector3(6, 5, 0), item.Transform.Position);
        Near(new Vector3(1, 1, 1), item.Transform.LossyScale);

        // With false those local numbers are carried over unchanged, and the world place moves
        // instead.
        item.Transform.SetParent(a.Transform, false);
        Near(new Vector3(18, 10, 0), item.Transform.LocalPosition);
        Assert.Same(a.Transform, item.Transform.Parent);
        Assert.Equal(0, a.Transform.ChildCount - 1);
    }

    [Fact]
    public void Sibling_index_can_be_read_and_moved()
    {
        _ = new Scene();
        var holder = new GameObject("holder");
        // ToArray runs the lazy query once; enumerating it again would create four more children.
        var cards = Enumerable.Range(0, 4).Select(i => new GameObject($"c{i}", holder.Transform)).ToArray();
        Assert.Equal(2, cards[2].Transform.GetSiblingIndex());

        // From c0 c1 c2 c3 the order becomes c1 c2 c3 c0, then c3 c1 c2 c0. Index 99 lies past the
        // end and is taken as the last place, giving c3 c2 c0 c1.
        cards[0].Transform.SetAsLastSibling();
        cards[3].Transform.SetAsFirstSibling();
        cards[1].Transform.SetSiblingIndex(99);
        Assert.Equal(new[] { "c3", "c2", "c0", "c1" }, holder.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Sibling_indices_stay_true_through_every_change_of_the_child_list()
    {
        // Indices are numbered once and kept until the list changes: each change must be seen.
        _ = new Scene();
        var holder = new GameObject("holder");
        var other = new GameObject("other");
        var cards = Enumerable.Range(0, 5).Select(i => new GameObject($"c{i}", holder.Transform)).ToList();
        // Reads the index of every child and compares it with the list position. Running it after
        // each change also makes sure the indices have been numbered before the next change, so a
        // stale number would show.
        void Check()
        {
            var children = holder.Transform.Children;
            for (int i = 0; i < children.Count; i++) Assert.Equal(i, children[i].GetSiblingIndex());
        }
        Check();
        // The holder's order goes c0 c2 c3 c4 c1, then c4 c0 c2 c3 c1, then c4 c0 c3 c1 once c2
        // leaves. Adding late and destroying c0 gives c4 c3 c1 late, and c3 then moves to the end.
        cards[1].Transform.SetAsLastSibling(); Check();
        cards[4].Transform.SetSiblingIndex(0); Check();
        cards[2].Transform.SetParent(other.Transform); Check();
        Assert.Equal(0, cards[2].Transform.GetSiblingIndex());
        new GameObject("late", holder.Transform); Check();
        EngineObject.Destroy(cards[0]); Check();
        cards[3].Transform.SetAsLastSibling(); Check();
        // Repeated on purpose: moving a child that is already last must leave order and indices as
        // they are.
        cards[3].Transform.SetAsLastSibling(); Check();
        Assert.Equal(new[] { "c4", "c1", "late", "c3" }, holder.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Moving_children_while_walking_a_snapshot_visits_each_once()
    {
        _ = new Scene();
        var holder = new GameObject("holder");
        var pile = new GameObject("pile");
        for (int i = 0; i < 5; i++) new GameObject($"c{i}", holder.Transform);
        var seen = new List<string>();
        // The loop body edits the child list, so it walks a copy taken beforehand. All five names
        // are seen in the starting order although c1 leaves and c2 jumps to the front.
        foreach (var child in holder.Transform.ChildrenSnapshot())
        {
            seen.Add(child.Name);
            if (child.Name == "c1") child.SetParent(pile.Transform);
            if (child.Name == "c2") child.SetAsFirstSibling();
        }
        Assert.Equal(new[] { "c0", "c1", "c2", "c3", "c4" }, seen);
        Assert.Equal(new[] { "c2", "c0", "c3", "c4" }, holder.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_parent_active()
    {
        _ = new Scene();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        root.SetActive(false);
        // Switching off an ancestor leaves the leaf's own flag alone; only the combined state
        // changes, here from two levels up.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The path lookup goes through mid while mid is inactive, so Find does not skip inactive
        // objects.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_child()
    {
        _ = new Scene();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Allowing this would close the tree into a loop, and a walk up through the parents would
        // never reach a root.
        var e = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("descendant", e.Message);
    }

    [Fact]
    public void A_destroyed_object_reads_as_absent_even_from_a_list()
    {
        _ = new Scene();
        var holder = new GameObject("holder");
        var card = new GameObject("card", holder.Transform);
        var list = new List<GameObject> { card };

        EngineObject.Destroy(card);

        // The list still holds a real reference. Destroyed objects read as null through the
        // overloaded == and the bool conversion, so Assert.Null, which tests the reference itself,
        // would not do here.
        Assert.True(list[0] == null);
        Assert.False(list[0]);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.True(card.Transform == null);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_their_components()
    {
        _ = new Scene();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var probe = child.AddComponent<LifeProbe>();
        EngineObject.Destroy(root);
        Assert.True(child == null);
        Assert.True(probe == null);
        // The probe equals null by now, yet its managed object still exists, so the calls it
        // recorded can be read.
        Assert.Contains("OnDestroy", probe!.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_its_time()
    {
        var scene = new Scene();
        var card = new GameObject("card");
        EngineObject.Destroy(card, 0.5f);
        // The two checks fall at 0.45 and 0.55 seconds, on either side of the 0.5 delay, so
        // neither depends on which frame lands exactly on the limit.
        scene.RunFor(0.45f);
        Assert.True(card != null);
        scene.RunFor(0.1f);
        Assert.True(card == null);
    }

    [Fact]
    public void Clone_copies_children_components_and_redirects_inner_references()
    {
        var scene = new Scene();
        var template = new GameObject("refCard");
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var face = new GameObject("face", template.Transform);
        var holder = template.AddComponent<Holder>();
        // One reference points inside the cloned tree and one outside it: face must be redirected
        // to the copy's own child, while outside must still name the same object.
        holder.face = face;
        holder.numbers = new List<int> { 1, 2 };
        holder.outside = scene.Find("nothing");
        var elsewhere = new GameObject("elsewhere");
        holder.outside = elsewhere;
        var parent = new GameObject("field");

        var copy = EngineObject.Instantiate(template, parent.Transform);

        Assert.Equal("refCard", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Same(copy.Transform.GetChild(0).GameObject, h.face);
        Assert.Same(elsewhere, h.outside);
        Assert.NotSame(holder.numbers, h.numbers);
        Assert.Equal(holder.numbers, h.numbers);
        Assert.Equal(2, h.awakeCount);      // the template's count was copied, then the copy woke up
        Assert.Equal(1, h.transientCount);  // [NotCloned]: only the copy's own Awake
    }

    [Fact]
    public void Clone_of_an_inactive_template_is_inactive_and_not_awake_until_shown()
    {
        _ = new Scene();
        var template = new GameObject("tpl");
        // Added while the template is active, so the template's own Awake has already raised its
        // count to 1. A zero on the copy therefore shows that the count was not carried over and
        // that Awake has not run.
        template.AddComponent<Holder>();
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, h.transientCount); // [NotCloned] field: counts this copy's own Awake calls
        copy.SetActive(true);
        Assert.Equal(1, h.transientCount);
    }

    [Fact]
    public void Clone_gives_the_copy_arrays_and_lists_of_its_own_with_inner_references_redirected()
    {
        _ = new Scene();
        var template = new GameObject("row");
        var slot = new GameObject("slot", template.Transform);
        var outside = new GameObject("outside");
        var arrays = template.AddComponent<ArrayHolder>();
        arrays.counts = new[] { 3, 1, 2 };
        arrays.names = new[] { "a", null, "c" };
        arrays.places = new[] { new Vector3(1, 2, 3) };
        // Mixes an inner object, an outer one and null, so redirection is checked element by
        // element.
        arrays.slots = new[] { slot, outside, null };
        arrays.mixed = new object?[] { 4, "x", slot };
        arrays.nested = new List<int[]> { new[] { 7 } };
        arrays.box = (5, "five");

        var copy = EngineObject.Instantiate(template).GetComponent<ArrayHolder>()!;

        var copySlot = copy.GameObject.Transform.GetChild(0).GameObject;
        // Assert.Equal compares arrays by content and would pass for a shared array; NotSame is
        // what proves the copy has its own.
        Assert.NotSame(arrays.counts, copy.counts);
        Assert.Equal(arrays.counts, copy.counts);
        Assert.NotSame(arrays.names, copy.names);
        Assert.Equal(arrays.names, copy.names);
        Assert.NotSame(arrays.places, copy.places);
        Assert.Equal(arrays.places, copy.places);
        Assert.Equal(new GameObject?[] { copySlot, outside, null }, copy.slots);
        Assert.Equal(new object?[] { 4, "x", copySlot }, copy.mixed);
        Assert.NotSame(arrays.nested[0], copy.nested[0]);
        Assert.Equal(arrays.nested, copy.nested);
        Assert.Equal((5, "five"), copy.box);
        Assert.Equal(new[] { 1 }, copy.notCopied); // made by the copy's own initialiser
        Assert.NotSame(arrays.notCopied, copy.notCopied);
        // The template keeps its own.
        copy.counts![0] = 9;
        Assert.Equal(3, arrays.counts[0]);
    }

    public sealed class ArrayHolder : Behaviour
    {
        public int[]? counts;
        public string?[]? names;
        public Vector3[]? places;
        public GameObject?[]? slots;
        public object?[]? mixed;
        public List<int[]> nested = new();
        public (int, string) box;
        [NotCloned] public List<int> notCopied = new() { 1 };
    }

    /// <summary>
    /// Both counters rise together in Awake and differ only in the attribute, so comparing them on
    /// a clone separates copied state from the clone's own wake-ups.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? face;
        public GameObject? outside;
        public List<int> numbers = new();
        public int awakeCount;
        [NotCloned] public int transientCount = 0;
        protected override void Awake() { awakeCount++; transientCount++; }
    }
}
