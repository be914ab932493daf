using System.Text;
using Engine;
using Engine.Text;

namespace ZamoUI;

/// <summary>
/// The plain canvas text with right-to-left fixing: a right-to-left string is shown in display order, its rich-text
/// tags put back in reading order after the fix.
/// </summary>
public class BetterText : TextWidget
{
    private const int BuilderCapacity = 2048;
    [SerializeField] private bool preserveNumbers;
    [SerializeField] private bool farsi = true;
    [SerializeField] private string? originalText;
    private readonly StringBuilder _finalText = new(BuilderCapacity);

    public BetterText() : base(14f)
    {
    }

    public bool PreserveNumbers
    {
        get => preserveNumbers;
        set => preserveNumbers = value;
    }

    public bool Farsi
    {
        get => farsi;
        set => farsi = value;
    }

    /// <summary>The string as set, before fixing.</summary>
    public string OriginalText => originalText ?? string.Empty;

    /// <summary>The string as shown (after fixing); setting it again to the same string does nothing.</summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            if (string.Equals(value, originalText, StringComparison.Ordinal))
            {
                return;
            }

            originalText = value;
            UpdateText();
        }
    }

    public virtual void UpdateText()
    {
        originalText ??= string.Empty;
        base.Text = RtlText.IsRightToLeft(originalText) ? GetFixedText(originalText) : originalText;
    }

    public string GetFixedText(string input) => FixForDisplay(input, _finalText, farsi, preserveNumbers);

    /// <summary>
    /// A right-to-left string in display order with its tag pairs back in reading order; the unswapped fixed text
    /// (and an error line) when its tags do not pair up.
    /// </summary>
    internal static string FixForDisplay(string input, StringBuilder scratch, bool farsi, bool preserveNumbers)
    {
        if (string.IsNullOrEmpty(input))
        {
            return input;
        }

        scratch.Clear();
        RtlText.Fix(input, scratch, farsi, fixTags: true, preserveNumbers);
        var fixedText = scratch.ToString();
        try
        {
            var swapped = new StringBuilder(BuilderCapacity);
            SwapTags(fixedText, swapped);
            return swapped.ToString();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("Fail to swap tags " + e);
            return fixedText;
        }
    }

    /// <summary>
    /// The fixer reverses a text, so each tag pair comes out as closing tag, content, opening tag; this restores
    /// opening tag, content, closing tag. Unbalanced tags fail with an invalid-operation error.
    /// </summary>
    public static void SwapTags(string text, StringBuilder output)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(output);
        var root = new TagSpan(-1, -1, 0, RtlText.TagType.None);
        var stack = new Stack<TagSpan>();
        var chains = new Dictionary<TagSpan, Node>();
        stack.Push(root);
        var position = 0;
        while (true)
        {
            RtlText.FindTag(text, position, out var start, out var end, out var hash, out var type);
            var found = new TagSpan(start, end, hash, type);
            switch (type)
            {
                case RtlText.TagType.None:
                    Append(chains, Top(stack), position, text.Length - 1);
                    Write(text, chains, stack, root, output);
                    return;
                case RtlText.TagType.Closing:
                    Append(chains, Top(stack), position, start - 1);
                    stack.Push(found);
                    break;
                case RtlText.TagType.SelfContained:
                    Append(chains, Top(stack), position, end);
                    break;
                default:
                    var t = stack.Pop();
                    if (t == root)
                    {
                        throw new InvalidOperationException("an opening tag at " + start + " closes nothing");
                    }

                    Append(chains, t, position, start - 1);
                    var chain = new Node(start, end);
                    if (chains.Remove(t, out var inner))
                    {
                        chain.Append(inner);
                    }

                    chain.Append(new Node(t.Start, t.End));
                    AppendChain(chains, Top(stack), chain);
                    break;
            }

            position = end + 1;
        }
    }

    private static void Write(string text, Dictionary<TagSpan, Node> chains, Stack<TagSpan> stack, TagSpan root, StringBuilder output)
    {
        if (stack.Pop() != root)
        {
            throw new InvalidOperationException("a closing tag was never opened");
        }

        for (var node = chains.GetValueOrDefault(root); node is not null; node = node.Next)
        {
            output.Append(text, node.Start, node.End - node.Start + 1);
        }
    }

    private static TagSpan Top(Stack<TagSpan> stack) =>
        stack.TryPeek(out var top) ? top : throw new InvalidOperationException("the tag stack is empty");

    private static void Append(Dictionary<TagSpan, Node> chains, TagSpan tag, int start, int end)
    {
        if (end >= start)
        {
            AppendChain(chains, tag, new Node(start, end));
        }
    }

    private static void AppendChain(Dictionary<TagSpan, Node> chains, TagSpan tag, Node chain)
    {
        if (chains.TryGetValue(tag, out var head))
        {
            head.Append(chain);
        }
        else
        {
            chains[tag] = chain;
        }
    }

    private readonly record struct TagSpan(int Start, int End, int Hash, RtlText.TagType Type);

    /// <summary>One link of a chain of character ranges (inclusive); the chain's first node keeps its last.</summary>
    public sealed class Node
    {
        public Node(int start, int end)
        {
            Start = start;
            End = end;
            Last = this;
        }

        public int Start { get; }

        public int End { get; }

        public Node? Next { get; private set; }

        public Node? Last { get; private set; }

        public void Append(Node node)
        {
            ArgumentNullException.ThrowIfNull(node);
            Last!.Next = node;
            Last = node.Last;
            node.Last = null;
        }
    }
}
