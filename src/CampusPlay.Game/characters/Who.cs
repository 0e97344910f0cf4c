namespace CampusPlay.Game;

/// <summary>The six characters of the campus.</summary>
public enum Who { Mia, Zara, Leo, Sam, Teacher, Cook }
