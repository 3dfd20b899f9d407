/*
 * Carries absolute skill levels; skills left out are dropped when applied.
 */
namespace UserModels;

public sealed class UserSkillsPatch
{
    public List<Skill>? skills;

    public sealed class Skill
    {
        public string? id;
        public int level;
    }
}
