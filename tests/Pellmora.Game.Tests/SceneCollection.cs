namespace Pellmora.Game.Tests;

/// <summary>Tests that build a scene share the engine's static state, so they run one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }
