namespace UserServices;

/// <summary>A planned skill change: from the level now held to a target level.</summary>
public readonly record struct SkillRange(string SkillId, int FromLevel, int ToLevel);
