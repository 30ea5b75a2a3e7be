using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The marker of the dart object: the one thrown object that is not the dynamite.</summary>
public class Dart : Behaviour { }
