namespace Vestra.Game.Progress;

public sealed partial class MissionsManager
{
    /// <summary>
    /// A previous version's mission state (a number despite the name): 1 started, 2 finished,
    /// anything else waiting.
    /// </summary>
    public static MissionState GetMissionStateByOldSaveStringName(int state) => state switch
    {
        1 => MissionState.STARTED,
        2 => MissionState.FINISHED,
        _ => MissionState.WAIT,
    };
}
