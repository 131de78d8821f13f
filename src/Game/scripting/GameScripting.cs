using Stuntline.Engine.Scripting;

/// <summary>What the game adds to scripted runs: its verbs and its parts of the report.</summary>
public static class GameScripting
{
    public static void Install(ScriptSession session)
    {
        session.Report.AddContributor(new ClassLevelState());
        session.Report.AddContributor(new BikeState());
        RidingVerbs.Install(session);
    }
}
