namespace GameAI
{
    /// <summary>Puts the robot task and variable classes where tree files can name them.</summary>
    public static class RobotTasks
    {
        /// <summary>Call before loading a robot tree; calling again changes nothing.</summary>
        public static void Register()
        {
            TaskRegistry.Register<SharedRole>();
            TaskRegistry.Register<FindLocalPlayer>();
            TaskRegistry.Register<FindNearestRobot>();
            TaskRegistry.Register<FindNearestRole>();
            TaskRegistry.Register<RobotFollowRole>();
            TaskRegistry.Register<AvoidTargetRole>();
            TaskRegistry.Register<RobotMoveToPos>();
            TaskRegistry.Register<RobotMoveToRandomPos>();
            TaskRegistry.Register<Normal>();
            TaskRegistry.Register<RobotMoving>();
            TaskRegistry.Register<IsRobotStop>();
            TaskRegistry.Register<IsTargetLongerReach>();
        }
    }
}
