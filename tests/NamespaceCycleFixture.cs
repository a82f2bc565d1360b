// Two namespaces that use each other, for the cycle finder to find.
namespace OrbitRally.Tests.Fixture.Left
{
    internal sealed class UsesRight
    {
        public object Make() => new Right.UsesLeft();
    }
}

namespace OrbitRally.Tests.Fixture.Right
{
    internal sealed class UsesLeft
    {
        public Left.UsesRight Other() => new();
    }
}
