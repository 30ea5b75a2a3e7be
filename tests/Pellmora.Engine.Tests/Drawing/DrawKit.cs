/*
 * Builds scene objects for tests and reads results back out of a draw list. The builders stack:
 * ButtonAt uses Panel, which uses Element, and their objects need an Overlay or another canvas
 * above them to be drawn. They join the active scene, so a test creates its Scene first.
 * LogCapture hooks the static log and must be disposed to unhook it.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Drawing;

/// <summary>Small builders and checks shared by the drawing, UI and input tests.</summary>
internal static class DrawKit
{
    /// <summary>The game's own layer order.</summary>
    public static void DefineGameLayers() =>
        SortingLayers.Define("background", "Default", "cards", "specialEffects", "garbage", "ui");

    /// <summary>Canvas pixels of a point given in canvas-centre coordinates (y up).</summary>
    public static Vector2 Screen(float x, float y) => new(1104 + x, 621 - y);

    public static GameObject Overlay(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// Gives the object a size but no graphic, so on its own it draws nothing. The position is
    /// relative to the parent.
    /// </summary>
    public static GameObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent<UIRect>().Size = size;
        return go;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Element(name, parent, position, size).AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    public static Button ButtonAt(string name, Transform parent, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var go = Panel(name, parent, position, size).GameObject;
        var b = go.AddComponent<Button>();
        // The listener adds the button's name on every click, so a shared list shows both the
        // order and the number of clicks.
        if (clicks is not null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Unlike the UI builders, this takes its position in world units, or in the parent's space
    /// when one is given.
    /// </summary>
    public static SpriteRenderer SpriteAt(string name, Vector2 position, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteLibrary.Get("test-square");
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>Press and release at one point within a single frame.</summary>
    public static void Tap(Scene scene, Vector2 at)
    {
        // Both events are handed over before the one Step, so the scene meets press and release in
        // the same frame.
        scene.Input.PointerDown(at);
        scene.Input.PointerUp(at);
        scene.Step();
    }

    public static List<string> Names(DrawList list) => list.Sources.Select(s => s.Name).ToList();

    /// <summary>
    /// Items and Sources run in parallel, one source per item, so one index serves both. Returns
    /// the first match; ReferenceEquals avoids the overloaded ==, and a missing item fails the test
    /// by name.
    /// </summary>
    public static DrawItem ItemOf(DrawList list, GameObject source, DrawKind? kind = null)
    {
        for (int i = 0; i < list.Items.Count; i++)
            if (ReferenceEquals(list.Sources[i], source) && (kind is null || list.Items[i].Kind == kind))
                return list.Items[i];
        throw new Xunit.Sdk.XunitException($"no item drawn for '{source.Name}'");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in the message the same on every machine.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expected {expected}, got {actual}"));

    public static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expected {expected}, got {actual}"));
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Also serves as the lock for its own contents, since log lines may arrive from other threads.
    /// </summary>
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    private readonly bool _wasToConsole;

    public LogCapture()
    {
        // Saves the setting before changing it, so Dispose can restore what was there and not
        // assume it was on.
        _wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public int Count(LogLevel level, string containing)
    {
        lock (Lines) return Lines.Count(l => l.Level == level && l.Text.Contains(containing, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Without this the static event would keep the capture alive and still collecting during
        // later tests.
        Log.Written -= OnWritten;
        Log.ToConsole = _wasToConsole;
    }
}
