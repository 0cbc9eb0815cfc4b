using System.Reflection;
using Game.App;
using Xunit.Sdk;

[assembly: Game.Tests.FreshDraws]

namespace Game.Tests;

/// <summary>
/// Every test draws from the same place whatever ran before it: after each test the shared rule generator
/// goes back to the state a fresh process starts in, and no scripted source stays in place. The next test's
/// fixture, which runs before any hook of its own, so finds the generator as that test alone would.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FreshDrawsAttribute : BeforeAfterTestAttribute
{
    /// <summary>The seed the shared generator is made with when the process starts.</summary>
    private const int ProcessStartSeed = 0;

    public override void After(MethodInfo methodUnderTest)
    {
        ZorRandom.SetSourceForTests(null);
        ZorRandom.SetSystemSourceForTests(null);
        ZorRandom.SetRandomSeed(ProcessStartSeed);
    }
}
