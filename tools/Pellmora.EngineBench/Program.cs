/*
 * Builds a fixed scene in code, sets endless tweens and coroutines going on it, then times a loop
 * that steps the scene and rebuilds its draw list. The order matters: cards and their faces must
 * exist before the tweens that move them, and an untimed warm-up runs before the stopwatch starts.
 * Results go to the console as the scene's counts and the mean milliseconds per frame.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Pellmora.Engine;

// Steps a scene shaped like a busy level: 200 objects (cards with faces), 500 running tweens,
// 120 shapes and 20 waiting routines, and prints the mean cost of one frame, draw list included.
// Run: dotnet run -c Release --project tools/Pellmora.EngineBench [-- frames]

int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
Log.ToConsole = false;
GameRandom.Seed(1);
var scene = new Scene();
new GameObject("camera").AddComponent<Camera>();
var field = new GameObject("field");
field.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
var runner = new GameObject("runner").AddComponent<BenchRunner>();

var cards = new List<GameObject>();
for (int i = 0; i < 100; i++)
{
    var card = new GameObject($"card{i}", field.Transform);
    // Twenty columns by five rows, using integer division for the row: card 0 sits at (-900, -250)
    // and card 99 at (810, 190), before the field's 0.01 scale.
    card.Transform.LocalPosition = new Vector3((i % 20) * 90 - 900, (i / 20) * 110 - 250, 0);
    var sr = card.AddComponent<SpriteRenderer>();
    sr.Sprite = SpriteLibrary.Get("cardBG");
    sr.Size = new Vector2(160, 224);
    var face = new GameObject("face", card.Transform);
    var fr = face.AddComponent<SpriteRenderer>();
    fr.Sprite = SpriteLibrary.Get("karo_1");
    fr.Size = new Vector2(160, 224);
    if (i < 60)
    {
        card.AddComponent<BoxCollider2D>().Size = new Vector2(150, 214);
        card.AddComponent<CircleCollider2D>().Radius = 60;
    }
    cards.Add(card);
}

// The looping tweens keep the load steady for the whole run. As 100 cards is a multiple of 5, a
// card gets the same kind each time: card 0 takes k = 0, 100, 200, 300 and 400, all case 0.
void Restart(GameObject card, int k)
{
    var t = card.Transform;
    switch (k % 5)
    {
        case 0: t.DOLocalMoveX(t.LocalPosition.X + (k % 2 == 0 ? 30 : -30), 0.8f).SetLoops(-1, LoopType.Yoyo); break;
        case 1: t.DOLocalRotate(new Vector3(0, 0, 15), 0.6f).SetLoops(-1, LoopType.Yoyo); break;
        case 2: t.DOScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
        case 3: card.GetComponent<SpriteRenderer>()!.DOFade(0.6f, 0.7f).SetLoops(-1, LoopType.Yoyo); break;
        default: t.GetChild(0).DOLocalMoveY(10, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
    }
}
for (int k = 0; k < 500; k++) Restart(cards[k % cards.Count], k);
for (int r = 0; r < 20; r++) runner.StartCoroutine(runner.Loop(r));

var list = new DrawList();
for (int i = 0; i < 300; i++) { scene.Step(); scene.BuildDrawList(list); } // warm up

var sw = Stopwatch.StartNew();
for (int i = 0; i < frames; i++)
{
    scene.Step();
    scene.BuildDrawList(list);
}
sw.Stop();
double ms = sw.Elapsed.TotalMilliseconds / frames;
Console.WriteLine($"objects: {scene.FindAll<Transform>().Count}, tweens: {Tweens.ActiveCount}, shapes: {scene.Physics.Colliders.Count}, routines: {scene.Routines.Count}, draw items: {list.Items.Count}");
Console.WriteLine($"frames: {frames}, mean frame cost: {ms:0.000} ms");

sealed class BenchRunner : Behaviour
{
    public int Ticks;
    public IEnumerator Loop(int r)
    {
        while (true)
        {
            Ticks++;
            // Even routines resume every frame; odd ones wait 0.1 to 0.5 s, such as 0.4 s for r =
            // 3.
            if (r % 2 == 0) yield return null;
            else yield return new WaitForSeconds(0.1f * (r % 5 + 1));
        }
    }
}
