/*
 * Puts one board of world sprites and canvas panels through named and random changes, then
 * compares what its objects keep with values worked out afresh from the tree. A new Scene comes
 * first, because the objects made after it are read back through Scene.Active; Board then fills
 * it. AssertSummaryHolds judges the change tests: it confirms the counts, then the visited
 * children that depend on them, and last sets the two ways of building a list side by side. A
 * separate test states the expected counts as plain numbers, without going through that judge.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.Drawing;

/// <summary>
/// The draw list passes over subtrees that hold nothing that may draw, or lie under an inactive
/// object, by a count kept on each object, and reads whether an object is active in the hierarchy
/// from a flag kept as flags and parents change. Whatever the scene goes through, the list must
/// be the one a walk over every active object builds, and the kept values those worked out anew.
/// </summary>
[Collection("Scene")]
public sealed class DrawSummaryTests
{
    /// <summary>A world part (sprites among holders, colliders and empty places) and an overlay canvas with open and closed panels.</summary>
    private sealed class Board
    {
        /// <summary>
        /// The board's own objects under the names they were built with. An object destroyed by a
        /// change keeps its entry, and a clone gets none, so a change reaches a copy through what
        /// Instantiate returns.
        /// </summary>
        public readonly Dictionary<string, GameObject> O = new();

        /// <summary>
        /// Each column carries three cards, and each card has one face that draws and one hitbox
        /// that does not, so a card counts 2, a column 6 and the table 18. The canvas counts 6
        /// while only its first panel is open.
        /// </summary>
        public Board()
        {
            DefineGameLayers();
            SpriteLibrary.Register(new Sprite("test-square", 100, 100));
            var table = Add(new GameObject("table"));
            for (int i = 0; i < 3; i++)
            {
                var column = Add(new GameObject($"column{i}", table.Transform));
                column.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
                for (int k = 0; k < 3; k++)
                {
                    var card = Add(SpriteAt($"card{i}{k}", new Vector2(0, -k), "cards", 0, column.Transform).GameObject);
                    Add(SpriteAt($"face{i}{k}", Vector2.Zero, "cards", 1, card.Transform).GameObject);
                    Add(new GameObject($"hitbox{i}{k}", card.Transform)).AddComponent<BoxCollider2D>();
                }
            }
            var holders = Add(new GameObject("holders", table.Transform));
            for (int i = 0; i < 3; i++)
                Add(new GameObject($"empty{i}", Add(new GameObject($"place{i}", holders.Transform)).Transform));

            var canvas = Add(Overlay("Canvas"));
            var bar = Add(Panel("bar", canvas.Transform, new Vector2(0, 500), new Vector2(2000, 100)).GameObject);
            Add(Label("score", bar.Transform, "120"));
            var group = Add(Element("group", canvas.Transform, Vector2.Zero, new Vector2(800, 600)));
            group.AddComponent<CanvasGroup>().Alpha = 0.5f;
            for (int p = 0; p < 3; p++)
            {
                var panel = Add(Panel($"panel{p}", group.Transform, new Vector2(p * 100, 0), new Vector2(400, 300)).GameObject);
                var window = Add(Element($"window{p}", panel.Transform, Vector2.Zero, new Vector2(300, 200)));
                // The mask sits on an object with no graphic of its own, so an opened panel adds 3
                // to the counts above it (panel, button, text) and not 4.
                window.AddComponent<RectMask>();
                Add(Panel($"okButton{p}", window.Transform, new Vector2(0, -250), new Vector2(200, 80)).GameObject);
                Add(Label($"text{p}", window.Transform, $"panel {p}"));
                // Panels 1 and 2 are closed once their contents exist: each keeps its own count of
                // 3, while the group above adds nothing for them.
                if (p > 0) panel.SetActive(false);
            }
            Add(Element("spacer", canvas.Transform, Vector2.Zero, new Vector2(10, 10)));
        }

        private GameObject Add(GameObject go)
        {
            O[go.Name] = go;
            return go;
        }

        private static GameObject Label(string name, Transform parent, string text)
        {
            var go = Element(name, parent, Vector2.Zero, new Vector2(200, 50));
            go.AddComponent<Label>().Text = text;
            return go;
        }

        public Transform T(string name) => O[name].Transform;
    }

    /// <summary>What a scene can go through, each a change to the board.</summary>
    private static readonly Dictionary<string, Action<Board>> Changes = new()
    {
        ["a drawn object made inactive"] = b => b.O["card11"].SetActive(false),
        ["a closed panel opened"] = b => b.O["panel2"].SetActive(true),
        ["an open panel closed and opened again"] = b => { b.O["panel0"].SetActive(false); b.O["panel0"].SetActive(true); },
        ["a parent made inactive over an inactive child, then active"] = b =>
        {
            // The card turned off first must stay off when its column comes back. The table goes
            // from 18 to 16, to 12 with the column closed, then to 16 again, while the column's
            // own count stays 4 throughout.
            b.O["card00"].SetActive(false);
            b.O["column0"].SetActive(false);
            b.O["column0"].SetActive(true);
        },
        ["a drawn subtree moved under a holder that drew nothing"] = b => b.T("card21").SetParent(b.T("empty1"), false),
        ["a drawn subtree moved into a closed panel"] = b => b.T("card01").SetParent(b.T("window1"), false),
        ["a drawn subtree moved out of a closed panel"] = b => b.T("okButton2").SetParent(b.T("group"), false),
        ["a subtree moved to the scene's roots"] = b => b.T("column1").SetParent(null, true),
        ["a holder's last drawn child moved away"] = b =>
        {
            b.T("card10").SetParent(b.T("empty0"), false);
            b.T("card10").SetParent(b.T("column2"), false);
        },
        ["a renderer added deep in a part that drew nothing"] = b => b.O["empty2"].AddComponent<SpriteRenderer>().Sprite = SpriteLibrary.Get("test-square"),
        ["a renderer added where one already is"] = b => b.O["card02"].AddComponent<WorldText>().Text = "7",
        ["a subtree's only renderers removed"] = b =>
        {
            foreach (var k in new[] { "0", "1", "2" })
            {
                EngineObject.Destroy(b.O["card1" + k].GetComponent<SpriteRenderer>());
                EngineObject.Destroy(b.O["face1" + k].GetComponent<SpriteRenderer>());
            }
        },
        ["a renderer removed and added again"] = b =>
        {
            EngineObject.Destroy(b.O["face00"].GetComponent<SpriteRenderer>());
            b.O["face00"].AddComponent<SpriteRenderer>().Sprite = SpriteLibrary.Get("test-square");
        },
        ["a fade added over an open panel's window, its mask removed"] = b =>
        {
            b.O["window0"].AddComponent<CanvasGroup>().Alpha = 0.25f;
            EngineObject.Destroy(b.O["window0"].GetComponent<RectMask>());
        },
        ["behaviours and shapes added among the drawn parts"] = b =>
        {
            b.O["okButton0"].AddComponent<Button>();
            b.O["card20"].AddComponent<CircleCollider2D>();
            // This card already has a sprite renderer. Objects are counted, not components, so a
            // second renderer must leave the count as it was.
            b.O["card20"].AddComponent<WorldText>().Text = "9";
        },
        ["a drawn leaf destroyed"] = b => EngineObject.Destroy(b.O["face22"]),
        ["a column destroyed"] = b => EngineObject.Destroy(b.O["column0"]),
        ["an open panel destroyed"] = b => EngineObject.Destroy(b.O["panel0"]),
        ["an inactive card cloned and the copy made active"] = b =>
        {
            b.O["card12"].SetActive(false);
            EngineObject.Instantiate(b.O["card12"], b.T("column0")).SetActive(true);
        },
        ["a closed panel cloned under the group, then opened"] = b => EngineObject.Instantiate(b.O["panel1"], b.T("group")).SetActive(true),
        ["a holder cloned, and a renderer added to its copy's leaf"] = b =>
        {
            // The copied branch arrives with a count of 0. The renderer at its leaf raises the
            // copy and column2, and takes the table to 19, while the original place0 stays at 0.
            var copy = EngineObject.Instantiate(b.O["place0"], b.T("column2"));
            copy.Transform.GetChild(0).GameObject.AddComponent<SpriteRenderer>().Sprite = SpriteLibrary.Get("test-square");
        },
        ["the whole table cloned"] = b => EngineObject.Instantiate(b.O["table"]),
        ["siblings reordered"] = b =>
        {
            b.T("card22").SetAsFirstSibling();
            b.T("panel0").SetAsLastSibling();
            b.T("column1").SetSiblingIndex(0);
        },
        ["the canvas made inactive"] = b => b.O["Canvas"].SetActive(false),
    };

    /// <summary>
    /// Taken from the dictionary's keys, so a new entry in Changes becomes a test case without
    /// further work.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void The_list_passing_over_parts_that_draw_nothing_is_the_full_walks_list_after_each_change(string change)
    {
        _ = new Scene();
        var board = new Board();
        // Checking before the change shows that the board itself is sound, and means the change
        // meets a scene whose list has been built already.
        AssertSummaryHolds(Scene.Active);

        Changes[change](board);

        AssertSummaryHolds(Scene.Active);
    }

    [Fact]
    public void The_summary_holds_through_a_long_run_of_changes_in_any_order()
    {
        // Three hundred changes drawn from a seeded generator: activity, parents, renderers,
        // destruction and clones, checked after each one.
        _ = new Scene();
        var board = new Board();
        // The fixed seed repeats the same choices on the same runtime, so the step named in a
        // failure message can be reached again.
        var random = new Random(12);
        var sprite = SpriteLibrary.Get("test-square");
        for (int step = 0; step < 300; step++)
        {
            var live = AllObjects(Scene.Active);
            var go = live[random.Next(live.Count)];
            var other = live[random.Next(live.Count)];
            switch (random.Next(7))
            {
                case 0: go.SetActive(!go.ActiveSelf); break;
                case 1:
                    // Skips a move that would put an object beneath its own descendant and close a
                    // loop in the tree. One move in five goes to the scene's roots.
                    if (!other.Transform.IsChildOf(go.Transform)) go.Transform.SetParent(random.Next(5) == 0 ? null : other.Transform, false);
                    break;
                case 2:
                    if (go.GetComponent<SpriteRenderer>() is { } sr) EngineObject.Destroy(sr);
                    else go.AddComponent<SpriteRenderer>().Sprite = sprite;
                    break;
                // Nothing is destroyed at 20 objects or fewer, nor cloned at 200 or more. The
                // bound is tested beforehand, and one step takes a whole subtree.
                case 3: if (live.Count > 20) EngineObject.Destroy(go); break;
                case 4: if (live.Count < 200) EngineObject.Instantiate(go, random.Next(2) == 0 ? other.Transform : null); break;
                case 5: go.Transform.SetSiblingIndex(random.Next(4)); break;
                default: go.Transform.LocalPosition = new Vector3(random.Next(-5, 5), random.Next(-5, 5), 0); break;
            }
            AssertSummaryHolds(Scene.Active, $"after step {step}");
        }
        Assert.NotNull(board);
    }

    [Fact]
    public void A_part_that_draws_nothing_or_is_closed_is_not_among_the_children_visited()
    {
        _ = new Scene();
        var board = new Board();
        // The list itself is dropped. No further build follows the two changes below, so the
        // counts and visited children must be right after them without another draw.
        _ = DrawListBuilder.Build(Scene.Active);

        Assert.Equal(new[] { board.T("column0"), board.T("column1"), board.T("column2") }, Visited(board.T("table")));
        Assert.Equal(new[] { board.T("panel0") }, Visited(board.T("group")));
        Assert.Equal(0, board.T("holders").DrawCount);
        // The table's count: nine cards and nine faces; the canvas's: itself, the bar, the score, the open panel's image, button and text.
        Assert.Equal(18, board.T("table").DrawCount);
        Assert.Equal(6, board.T("Canvas").DrawCount);

        // Opening the panel takes the canvas from 6 to 9. The card moves with its face, so column0
        // loses 2 and the holders gain 2, and the table stays at 18.
        board.O["panel1"].SetActive(true);
        board.T("card00").SetParent(board.T("place1"), false);
        Assert.Equal(new[] { board.T("panel0"), board.T("panel1") }, Visited(board.T("group")));
        Assert.Equal(new[] { board.T("place1") }, Visited(board.T("holders")));
        Assert.Equal(9, board.T("Canvas").DrawCount);
        Assert.Equal(18, board.T("table").DrawCount);
    }

    private static Transform[] Visited(Transform t)
    {
        // The number of valid entries comes back apart from the children, so whatever lies past n
        // has to be cut off before comparing.
        var children = t.DrawChildren(out int n);
        return children.Take(n).ToArray();
    }

    /// <summary>
    /// Goes depth first through ChildCount and GetChild, not DrawChildren, so closed and empty
    /// branches are reached and the result does not rest on the values under test.
    /// </summary>
    private static List<GameObject> AllObjects(Scene scene)
    {
        var all = new List<GameObject>();
        void Walk(Transform t)
        {
            all.Add(t.GameObject);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var r in scene.Roots) Walk(r);
        return all;
    }

    /// <summary>
    /// The kept counts, visited children and activity are those worked out from the tree as it
    /// stands, and the list built with them is item for item the full walk's.
    /// </summary>
    private static void AssertSummaryHolds(Scene scene, string when = "")
    {
        // Returns how many objects may draw in t's subtree, leaving out closed children. Whether t
        // itself is active plays no part: a closed panel returns 3, and its parent is the one to
        // ignore it.
        int Count(Transform t)
        {
            int own = t.GameObject.MayDraw ? 1 : 0;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                // Counted before asking whether the child is active, so the asserts also run
                // inside closed branches.
                int below = Count(c);
                if (c.GameObject.ActiveSelf) own += below;
            }
            Assert.True(own == t.DrawCount, $"{when}: '{t.Name}' keeps a count of {t.DrawCount}, its tree gives {own}");
            // Leans on the parent's reported value, which the parent's own turn in this walk
            // checks, so the whole chain is confirmed once the roots return.
            bool active = t.GameObject.ActiveSelf && (t.Parent is null || t.Parent.GameObject.ActiveInHierarchy);
            Assert.True(active == t.GameObject.ActiveInHierarchy, $"{when}: '{t.Name}' active in the hierarchy reads {t.GameObject.ActiveInHierarchy}");
            return own;
        }
        foreach (var r in scene.Roots) Count(r);
        // The children visited: the active ones with something to draw, in child order.
        foreach (var go in AllObjects(scene))
        {
            var t = go.Transform;
            // DrawCount can serve in the expected result because the walk above has just confirmed
            // it.
            var expected = t.Children.Where(c => c.GameObject.ActiveSelf && c.DrawCount > 0).ToArray();
            Assert.True(expected.SequenceEqual(Visited(t)), $"{when}: '{t.Name}' visits {string.Join(",", Visited(t).Select(c => c.Name))}");
        }

        var fast = DrawListBuilder.Build(scene);
        var full = new DrawList();
        DrawListBuilder.BuildVisitingAll(scene, full);
        Assert.True(full.Items.SequenceEqual(fast.Items), $"{when}: the items differ");
        Assert.True(full.Sources.SequenceEqual(fast.Sources), $"{when}: the sources differ");
        Assert.True(full.HitFlags.SequenceEqual(fast.HitFlags), $"{when}: the hit flags differ");
        Assert.Equal(full.Background, fast.Background);
    }
}
