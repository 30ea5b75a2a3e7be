using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Spins a thrown item while the component is enabled: a step after 0.01 s and then every 0.05 s.
/// The dynamite ("Tnt") tumbles about all three axes, anything else turns about x.
/// </summary>
public class RotateScript : Behaviour
{
    public float turnSpeed = 2;

    protected override void OnEnable() => InvokeRepeating(nameof(Animate), 0.01f, 0.05f);

    protected override void OnDisable() => CancelInvoke(nameof(Animate));

    private void Animate()
    {
        var step = GameObject.Name == "Tnt"
            ? new Vector3(10 * turnSpeed, turnSpeed, 2 * turnSpeed)
            : new Vector3(5 * turnSpeed, 0, 0);
        Spin.Rotate(Transform, step);
    }
}

/// <summary>Turns an hourglass picture about z while enabled, on the same steps as <see cref="RotateScript"/>.</summary>
public class HourGlass : Behaviour
{
    public float turnSpeed, speedMultiplier;

    protected override void OnEnable() => InvokeRepeating(nameof(Animate), 0.01f, 0.05f);

    protected override void OnDisable() => CancelInvoke(nameof(Animate));

    private void Animate() => Spin.Rotate(Transform, new Vector3(0, 0, turnSpeed * speedMultiplier));
}

internal static class Spin
{
    /// <summary>Turns a transform by Euler angles (degrees) about its own axes.</summary>
    public static void Rotate(Transform t, Vector3 euler) => t.LocalRotation = t.LocalRotation * MathEx.FromEuler(euler);
}
