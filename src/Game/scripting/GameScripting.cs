using Stuntline.Engine.Scripting;

/// <summary>What the game adds to scripted runs: its verbs and its parts of the report.</summary>
public static class GameScripting
{
    public static void Install(ScriptSession session)
    {
        session.Report.AddContributor(new ClassLevelState());
        session.Report.AddContributor(new BikeState());
        RidingVerbs.Install(session);
        AutopilotVerb.Install(session);
        EditorVerbs.Install(session);
        ReplayVerb.Install(session);
        // Scripts name the ad networks as the game does; their lines are checked before the world starts.
        AdContent.NameNetworks(session.Runtime);
    }
}
