namespace CampusPlay.Game;

/// <summary>The characters of the campus: the children, then the grown-ups.</summary>
public enum Who { Mia, Zara, Leo, Sam, Kai, Ruby, Omar, Teacher, Cook, Nurse, Coach, Gardener }
