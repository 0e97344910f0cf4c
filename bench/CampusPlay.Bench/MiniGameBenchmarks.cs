using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// A frame of each mini-game in play: the card match with a card turned, the emoji puzzle with a line
/// held in the finger, the picture puzzle with a piece carried over the board, the number puzzle's panel
/// counting down. Each frame puts the timer bar back to empty, so a long run never reaches the end.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MiniGameFrameBenchmarks
{
    private HeadlessHost _cards = null!, _emoji = null!, _picture = null!, _numbers = null!;
    private Image _cardsBar = null!, _emojiBar = null!, _pictureBar = null!, _numbersBar = null!;

    private static HeadlessHost Playing(string scene)
    {
        var host = GameProcess.StartHeadless(scene);
        host.StepSeconds(0.5f);
        host.Get<Button>("PopupCanvas/Target/Card/OkBtn").Click();
        host.StepSeconds(0.5f);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _cards = Playing(SceneNames.CardsMatch);
        _cards.Tap(_cards.Find("Cards/0").Transform.Position);
        _cardsBar = _cards.Get<Image>("GameCanvas/FillingBar/Fill");

        _emoji = Playing(SceneNames.EmojiPuzzle);
        _emoji.DownAt(_emoji.Find("TopCards/Top0").Transform.Position).MoveTo(Vector3.Zero);
        _emojiBar = _emoji.Get<Image>("GameCanvas/FillingBar/Fill");

        _picture = Playing(SceneNames.PicturePuzzles);
        _picture.DownAt(_picture.Find("Pieces/Piece0").Transform.Position).MoveTo(new Vector3(0.1f, 0.1f, 0f));
        _pictureBar = _picture.Get<Image>("GameCanvas/FillingBar/Fill");

        _numbers = GameProcess.StartHeadless(SceneNames.Classroom);
        _numbers.StepSeconds(2f);
        _numbers.Get<Button>("HubCanvas/MathPuzzleButton").Click();
        _numbers.StepSeconds(0.5f);
        _numbersBar = _numbers.Get<Image>("MiniGameCanvas/MiniGamePanel/Board/TimerBar/Fill");
    }

    [Benchmark]
    public void CardsMatchFrame()
    {
        _cardsBar.FillAmount = 0f;
        _cards.Step();
    }

    [Benchmark]
    public void EmojiLineFrame()
    {
        _emojiBar.FillAmount = 0f;
        _emoji.Step();
    }

    [Benchmark]
    public void PicturePieceFrame()
    {
        _pictureBar.FillAmount = 0f;
        _picture.Step();
    }

    [Benchmark]
    public void NumberPuzzleFrame()
    {
        _numbersBar.FillAmount = 0f;
        _numbers.Step();
    }
}

/// <summary>Dealing a round: the card match's eighteen faces, the emoji rows' orders, the picture pieces' pictures.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MiniGameDealBenchmarks
{
    private HeadlessHost _cards = null!, _emoji = null!, _picture = null!;
    private CardsMatch _cardsGame = null!;
    private EmojiPuzzle _emojiGame = null!;
    private PicturePuzzles _pictureGame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cards = GameProcess.StartHeadless(SceneNames.CardsMatch);
        _cardsGame = _cards.Get<CardsMatch>("CardsMatch");
        _emoji = GameProcess.StartHeadless(SceneNames.EmojiPuzzle);
        _emojiGame = _emoji.Get<EmojiPuzzle>("EmojiPuzzle");
        _picture = GameProcess.StartHeadless(SceneNames.PicturePuzzles);
        _pictureGame = _picture.Get<PicturePuzzles>("PicturePuzzles");
    }

    [Benchmark]
    public void DealCards()
    {
        World.Current = _cards.World;
        _cardsGame.Deal();
    }

    [Benchmark]
    public void DrawEmojiRows()
    {
        World.Current = _emoji.World;
        _emojiGame.GenerateRandomNumbersUpperCards(6, 0, 6);
        _emojiGame.GenerateRandomNumbersBottomCards(6, 0, 6);
    }

    [Benchmark]
    public void DrawPictureOrder()
    {
        World.Current = _picture.World;
        _pictureGame.GenerateRandomNumbers(15, 0, 15);
    }
}
