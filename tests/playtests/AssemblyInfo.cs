using System.Reflection;
using Spawnfield.Game.Services;
using Xunit.Sdk;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Spawnfield.PlayTests.FreshRemoteValues]

namespace Spawnfield.PlayTests;

/// <summary>
/// The remote values are process-wide, as in the game, where one process runs one world; each play test starts
/// from the launch values instead of what an earlier test's remote configuration left. The map's pack offers are
/// switched off, as a remote configuration can: their popup would stand over the controls that tests of other
/// things press. The pack play tests switch them on again.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FreshRemoteValuesAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        FirebaseRemoteData.ResetForTests();
        FirebaseRemoteData.SetPopUpLevelStart(false);
        FirebaseRemoteData.SetCappingPopUP(int.MaxValue);
    }
}
