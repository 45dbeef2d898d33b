[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: FarmGame.Tests.Shell.LuaHost.ScreenMissGuard]
