namespace Silverback;

/// <summary>The selected character, part of the save record.</summary>
public sealed class CharacterData
{
    public int CurrentCharacter;

    public CharacterData(int currentcharacter)
    {
        CurrentCharacter = currentcharacter;
    }
}
