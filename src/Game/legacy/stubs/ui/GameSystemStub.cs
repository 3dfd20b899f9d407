// The level flow's public operations the windows' buttons call; no behaviour, replaced at merge.
public class GameSystem : SystemBase
{
    public LevelConfig? chosenLevelConfig;

    public void Menu()
    {
    }

    public void RestartRound()
    {
    }

    public void Pause(bool isPause)
    {
    }

    public void NextRound()
    {
    }

    public void StartTutor()
    {
    }
}
