namespace CampusPlay.Game;

/// <summary>Tags, layers and sorting layers the scenes and components agree on.</summary>
public static class Names
{
    public const string GroundTag = "Ground";
    public const string CharacterTag = "Character";
    public const string DressTag = "Dress";
    public const string ShoesTag = "Shoes";
    public const string InteractableLayer = "InteractableObject";
    public const string DefaultSortingLayer = "Default";
    public const string CharacterSortingLayer = "Character_Layer";
    public const string DragSortingLayer = "Drag_Layer";
}
