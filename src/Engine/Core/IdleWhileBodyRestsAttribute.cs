namespace OrbitRally.Engine.Core;

/// <summary>
/// Marks a component whose physics step does nothing while the rigid body of its object rests
/// (a pull that a sleeping body ignores, say). The engine then leaves the step out for as long
/// as the body sleeps and brings it back the step the body wakes, so hundreds of bodies lying
/// still cost nothing per step.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class IdleWhileBodyRestsAttribute : Attribute
{
}
