using System.Collections;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// A component that runs routines for plain objects (queries, storage writes). Its routines die with it:
/// destroying or deactivating its object stops them and releases what they hold.
/// </summary>
internal sealed class RoutineLauncherBehavior : Component, RoutineLauncher
{
    public RoutineHandle StartRoutineTask(IEnumerator routine) => StartRoutine(routine);

    public void StopRoutineTask(RoutineHandle handle) => StopRoutine(handle);
}
