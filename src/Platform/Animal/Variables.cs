using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>A shared 32-bit integer, such as a currency balance.</summary>
public class IntVar : ScriptableVar<int> { }

public class BoolVar : ScriptableVar<bool> { }

/// <summary>A shared 32-bit float, such as a volume slider's level.</summary>
public class FloatVar : ScriptableVar<float> { }

public class StringVar : ScriptableVar<string?>
{
    public StringVar() : base("") { }
}

public class Vector3Var : ScriptableVar<Vector3> { }

public class Vector2Var : ScriptableVar<Vector2> { }

public class ColorVar : ScriptableVar<Color> { }

/// <summary>A shared reference to a transform in a loaded scene; it goes stale when that scene unloads.</summary>
public class TransformVar : ScriptableVar<Transform?> { }

/// <summary>A shared reference to a scene object in a loaded scene; it goes stale when that scene unloads.</summary>
public class GameObjectVar : ScriptableVar<SceneObject?> { }

/// <summary>A shared layer mask: bit n stands for layer n.</summary>
public class LayerVar : ScriptableVar<int> { }
