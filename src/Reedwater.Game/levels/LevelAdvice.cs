namespace Reedwater.Game.Levels;

/// <summary>How the duck's advice comes up in a level.</summary>
public enum AdviceForm
{
    /// <summary>The first pond's running commentary in one text panel.</summary>
    Tutorial,

    /// <summary>A pop-up per advice, the level's objective first.</summary>
    PopUps,

    /// <summary>Three fixed pop-ups: the opening line, the first finished nest, the first duckling.</summary>
    Fixed,

    /// <summary>No advice at all: a pond the duck needs no telling about.</summary>
    None,
}

/// <summary>A level's advice: its form and, for the pop-up forms, the opening line.</summary>
public sealed record LevelAdvice(AdviceForm Form, string Opening = "");
