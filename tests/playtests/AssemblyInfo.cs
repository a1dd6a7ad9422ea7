using System.Reflection;
using Spawnfield.Game.Services;
using Xunit.Sdk;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Spawnfield.PlayTests.FreshRemoteValues]

namespace Spawnfield.PlayTests;

/// <summary>
/// The remote values are process-wide, as in the game, where one process runs one world; each play test starts
/// from the launch values instead of what an earlier test's remote configuration left.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FreshRemoteValuesAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => FirebaseRemoteData.ResetForTests();
}
