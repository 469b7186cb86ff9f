/*
 * Builds the text a label shows and writes it to the label through ILocalizedLabel. Setters store
 * their input, mark the controller dirty and call UpdateIfDirty, which gets the translation,
 * chooses a font, measures the words, wraps and scales them, and joins the result. The order
 * matters: the font comes before measuring, and right-to-left reordering comes after wrapping.
 * Nothing is shown until Initialize has supplied a label. The controller also registers as a
 * language observer, so a change of language rebuilds the text. Paragraphs and words are reused,
 * so a Layout is only good until the next one is built.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Engine;
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>
/// Turns a key (or plain text) into a label's display text: parameters, letter case, a font that can show
/// the language, word layout, wrapping traded against shrinking, scale to fit, and right-to-left reordering.
/// Every input change rebuilds at once; a rebuild whose text, font and rectangle did not change reuses the
/// last layout and allocates nothing.
/// </summary>
public sealed partial class LocalizedLabelController : ILanguageChangeObserver
{
    /// <summary>
    /// Width taken off the target line length per attempt in WrapText, in whole advance units at
    /// the font's own size.
    /// </summary>
    private const int WrapStep = 6;

    /// <summary>Where labels find the localization service when none is given to them.</summary>
    public static Func<ILocalizationService?> DefaultServiceSource
    {
        get => Registry.Get<ServiceSource>()?.Source ?? CoreLocalization;
        set => Registry.Set(new ServiceSource(value ?? CoreLocalization));
    }

    private static readonly Func<ILocalizationService?> CoreLocalization = static () => Core.Localization;

    /// <summary>
    /// Writing these public fields does not rebuild the text; call MarkDirty and then UpdateIfDirty
    /// afterwards, or use the setter methods.
    /// </summary>
    public WrapMode wrapMode = WrapMode.Allowed;
    public bool useNonLocalizedTextInput;
    public string nonLocalizedText = string.Empty;
    public bool useLanguageFontForNonLocalized;
    public string localizedStringKey = string.Empty;
    public readonly List<string> parameters = [];
    public int maxWrapLines;
    public TextCaseFormat caseFormat;

    /// <summary>
    /// These punctuation marks end a word and stay part of it, with no space after; the characters
    /// in the next set end a word and are dropped.
    /// </summary>
    private static readonly char[] InclusiveWordSplitChars = ['\uFF0C', '\u3002', '\u3001'];
    private static readonly char[] ExclusiveWordSplitChars = [' ', '\n', '\r', '\f'];

    // Every mandatory break of the line-breaking classes ends a line, as the text drawer breaks: LF, VT, FF, CR,
    // CR LF, NEL, LS and PS.
    private static readonly SearchValues<char> LineBreaks = SearchValues.Create("\n\v\f\r\u0085\u2028\u2029");

    [GeneratedRegex(@"(<\/?[\w=#]+>)")]
    private static partial Regex RichTextRegex();

    private readonly Func<ILocalizationService?> serviceSource;
    /// <summary>
    /// Words are rented again from the start for each new layout, so wrapped layouts, which share
    /// these objects with logical, are overwritten with it.
    /// </summary>
    private readonly List<Word> wordPool = [];
    private readonly Paragraph logical = new();
    private Paragraph scratch = new();
    private Paragraph best = new();
    private readonly StringBuilder builder = new();
    private object?[] formatArguments = [];
    private ILocalizedLabel? label;
    private IFont? initialFont;
    private bool isDirty = true;
    private bool alwaysApplyBiDi;
    private int usedWords;

    // What the last layout was made from; an equal rebuild reuses its result.
    private string? lastSource;
    private IFont? lastFont;
    private IFont? lastInitialFont;
    private ILanguage? lastLanguage;
    private int lastFontSize;
    private float lastMaxWidth, lastMaxHeight, lastLineSpacing;
    private bool lastResize;
    private WrapMode lastWrapMode;
    private int lastMaxWrapLines;
    private float lastScale = 1f;
    private string lastDisplay = string.Empty;

    public LocalizedLabelController(Func<ILocalizationService?>? serviceSource = null)
    {
        // The default is looked up at each call, so a source set after this controller was created
        // is still used.
        this.serviceSource = serviceSource ?? (() => DefaultServiceSource());
    }

    public bool UsingReplacementFont { get; private set; }
    public bool RegisteredInLocalizationService { get; private set; }
    public bool UseLanguageFontForNonLocalized
    {
        get => useLanguageFontForNonLocalized;
        set { useLanguageFontForNonLocalized = value; MarkDirtyAndUpdate(); }
    }
    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }
    public bool IsDirty => isDirty;
    public string LocaleKey => localizedStringKey;

    /// <summary>The label's own font, used whenever it can show the text.</summary>
    public IFont? InitialFont
    {
        get => initialFont;
        set { initialFont = value; MarkDirtyAndUpdate(); }
    }

    /// <summary>Replaces the label's own font without rebuilding (the label is resolving its font during a rebuild).</summary>
    public void AdoptInitialFont(IFont font) => initialFont = font;

    /// <summary>Stored only; the controller never asks the label to reorder on its own.</summary>
    public bool AlwaysApplyBiDi
    {
        get => alwaysApplyBiDi;
        set => alwaysApplyBiDi = value;
    }

    /// <summary>The layout last built (logical or wrapped).</summary>
    public Paragraph? Layout { get; private set; }

    public void Initialize(ILocalizedLabel hostLabel)
    {
        label = hostLabel;
        initialFont ??= hostLabel.Font;
        RegisterIfNeeded();
        UpdateIfDirty();
    }

    public void Deinitialize()
    {
        if (RegisteredInLocalizationService) serviceSource()?.UnregisterILanguageChangeObserver(this);
        RegisteredInLocalizationService = false;
        label = null;
    }

    public void SetText(string? key) => SetKey(key);
    /// <summary>
    /// The key is stored without a rebuild, so the new key is never shown with the old parameters
    /// and only one layout is built.
    /// </summary>
    public void SetText(string? key, IEnumerable<string?> values) { SetKey(key, update: false); ApplyParameters(values); MarkDirtyAndUpdate(); }
    public void SetText(string? key, string? p1) => SetText(key, [p1]);
    public void SetText(string? key, string? p1, string? p2) => SetText(key, [p1, p2]);
    public void SetText(string? key, string? p1, string? p2, string? p3) => SetText(key, [p1, p2, p3]);

    public void SetNonLocalizedText(string? text) => SetPlain(text);
    public void SetNonLocalizedText(string? text, IEnumerable<string?> values) { SetPlain(text, update: false); ApplyParameters(values); MarkDirtyAndUpdate(); }
    public void SetNonLocalizedText(string? text, string? p1) => SetNonLocalizedText(text, [p1]);
    public void SetNonLocalizedText(string? text, string? p1, string? p2) => SetNonLocalizedText(text, [p1, p2]);
    public void SetNonLocalizedText(string? text, string? p1, string? p2, string? p3) => SetNonLocalizedText(text, [p1, p2, p3]);

    public void SetParameters(IEnumerable<string?> values) { ApplyParameters(values); MarkDirtyAndUpdate(); }
    public void SetParameters(string? p1) => SetParameters([p1]);
    public void SetParameters(string? p1, string? p2) => SetParameters([p1, p2]);
    public void SetParameters(string? p1, string? p2, string? p3) => SetParameters([p1, p2, p3]);

    /// <summary>
    /// Fills a gap below the index with empty texts: setting index 2 on an empty list gives two
    /// empty entries and then the value. A negative index throws.
    /// </summary>
    public void SetParameterValue(int index, string? value)
    {
        if (index < 0) throw new ArgumentException("Index has to be greater than 0", nameof(index));
        while (parameters.Count <= index) parameters.Add(string.Empty);
        parameters[index] = value ?? string.Empty;
        MarkDirtyAndUpdate();
    }

    public void MarkDirty() => isDirty = true;

    /// <summary>
    /// The service confirms registration through this callback, so the flag stays false, and
    /// RegisterIfNeeded tries again, while there is no service.
    /// </summary>
    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    public void OnLanguageChanged(ILanguage language) => MarkDirtyAndUpdate();

    /// <summary>Rebuilds the display text when an input changed and the label is active and has a font.</summary>
    public void UpdateIfDirty()
    {
        // Leaving isDirty set when the label is inactive or has no font lets a later call do the
        // work.
        if (!isDirty || label == null || !label.IsActive || initialFont == null) return;
        RegisterIfNeeded();

        ILocalizationService? service = serviceSource();
        CultureInfo culture = service?.ActiveLanguage?.CultureInfo ?? CultureInfo.CurrentCulture;
        string text = TextUtility.ToCase(GetTranslatedString(service), caseFormat, culture);

        // Only the layout is skipped for an unchanged input; the label is still given the
        // remembered scale and text below.
        if (!IsUnchanged(text, service?.ActiveLanguage))
        {
            bool rightToLeft = TextUtility.IsAnyCharacterRightToLeft(text);
            // The reordered text serves for testing the font. Layout still works on the logical
            // order, because breaking an already reordered sentence would put its end on the first
            // line.
            string visual = rightToLeft ? ApplyBiDi(service, text) : text;
            if (text.Length > 0) ChooseFont(service, visual);
            Layout = BuildLayout(service, text, visual, out float scale);
            string display = BuildText(Layout);
            if (rightToLeft) display = ApplyBiDi(service, display);
            Remember(text, service?.ActiveLanguage, scale, display);
        }

        label.ApplyScale(lastScale);
        label.SetText(lastDisplay);
        label.Updated();
        // Cleared last, so a rebuild that throws leaves the controller dirty.
        isDirty = false;
    }

    /// <summary>The text before letter case: the plain text or the key's translation, with parameters filled.</summary>
    public string GetTranslatedString() => GetTranslatedString(serviceSource());

    private string GetTranslatedString(ILocalizationService? service)
    {
        if (useNonLocalizedTextInput)
        {
            // Without parameters the text is not formatted, so its braces are shown as written; a
            // text whose placeholders do not fit the parameters is also shown as written.
            if (parameters.Count == 0) return nonLocalizedText;
            try
            {
                return string.Format(CultureInfo.CurrentCulture, nonLocalizedText, FormatArguments());
            }
            catch (FormatException)
            {
                return nonLocalizedText;
            }
        }
        if (service == null) return localizedStringKey;
        if (parameters.Count == 0) return service.GetString(localizedStringKey);
        try
        {
            return service.GetStringFormat(localizedStringKey, FormatArguments());
        }
        catch (FormatException)
        {
            return service.GetString(localizedStringKey);
        }
    }

    private object?[] FormatArguments()
    {
        // The array must be exactly as long as the list, since string.Format takes every element
        // as an argument; it is reused while the count stays the same.
        if (formatArguments.Length != parameters.Count) formatArguments = new object?[parameters.Count];
        for (int i = 0; i < parameters.Count; i++) formatArguments[i] = parameters[i];
        return formatArguments;
    }

    private void SetKey(string? key, bool update = true)
    {
        if (key == null) Log.Warning("Setting null reference as a key. Make sure this was intended!");
        useNonLocalizedTextInput = false;
        localizedStringKey = key ?? string.Empty;
        if (update) MarkDirtyAndUpdate();
    }

    private void SetPlain(string? text, bool update = true)
    {
        if (text == null) Log.Warning("Setting null reference as a text. Make sure this was intended!");
        useNonLocalizedTextInput = true;
        nonLocalizedText = text ?? string.Empty;
        if (update) MarkDirtyAndUpdate();
    }

    /// <summary>
    /// Overwrites by position and keeps the entries beyond the given values: x applied to a, b, c
    /// leaves x, b, c.
    /// </summary>
    private void ApplyParameters(IEnumerable<string?> values)
    {
        int i = 0;
        foreach (string? value in values)
        {
            if (i < parameters.Count) parameters[i] = value ?? string.Empty;
            else parameters.Add(value ?? string.Empty);
            i++;
        }
    }

    private void MarkDirtyAndUpdate()
    {
        isDirty = true;
        UpdateIfDirty();
    }

    private void RegisterIfNeeded()
    {
        if (RegisteredInLocalizationService) return;
        serviceSource()?.RegisterILanguageChangeObserver(this);
    }

    private static string ApplyBiDi(ILocalizationService? service, string text) =>
        service != null ? service.ApplyBiDi(text) : SharedBidi.Value!.Apply(text);

    private static readonly ThreadLocal<BidiText> SharedBidi = new(() => new BidiText());

    // The font choice depends on the language and the label's own font as well as on the text.
    private bool IsUnchanged(string text, ILanguage? language) =>
        lastSource != null && string.Equals(text, lastSource, StringComparison.Ordinal) && ReferenceEquals(lastFont, label!.Font)
        && ReferenceEquals(lastInitialFont, initialFont) && ReferenceEquals(lastLanguage, language)
        && lastFontSize == label.FontSize && lastMaxWidth == label.MaximumWidth && lastMaxHeight == label.MaximumHeight
        && lastLineSpacing == label.LineSpacing && lastResize == label.Resize && lastWrapMode == wrapMode
        && lastMaxWrapLines == maxWrapLines;

    /// <summary>
    /// Runs after ChooseFont, so lastFont is the font actually set on the label. Each value read by
    /// IsUnchanged has to be recorded here; one left out would make rebuilds count as changed or
    /// let a stale layout through.
    /// </summary>
    private void Remember(string text, ILanguage? language, float scale, string display)
    {
        lastSource = text;
        lastFont = label!.Font;
        lastInitialFont = initialFont;
        lastLanguage = language;
        lastFontSize = label.FontSize;
        lastMaxWidth = label.MaximumWidth;
        lastMaxHeight = label.MaximumHeight;
        lastLineSpacing = label.LineSpacing;
        lastResize = label.Resize;
        lastWrapMode = wrapMode;
        lastMaxWrapLines = maxWrapLines;
        lastScale = scale;
        lastDisplay = display;
    }

    private void ChooseFont(ILocalizationService? service, string visual)
    {
        // Testing starts from the label's own font, not the one now set, so a replaced font comes
        // back as soon as it can show the text.
        IFont initial = initialFont!;
        IFont chosen;
        // Plain text, or text without an active language, is tested by its own characters.
        // Translated text is tested by the whole language instead, so labels with the same font
        // switch together and not text by text.
        if ((useNonLocalizedTextInput && !useLanguageFontForNonLocalized) || service?.ActiveLanguage == null)
            chosen = FontShowsAll(initial, visual) ? initial : FontUtility.DefaultFont ?? initial;
        else
            chosen = service.FontSupportsLanguage(initial, service.ActiveLanguage) ? initial : FontUtility.DefaultFont ?? initial;

        if (ReferenceEquals(chosen, label!.Font)) return;
        label.Font = chosen;
        UsingReplacementFont = !ReferenceEquals(chosen, initial);
    }

    private static bool FontShowsAll(IFont font, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int codePoint = char.ConvertToUtf32OrUnit(text, ref i);
            if (!FontUtility.FontHasCharacter(font, codePoint)) return false;
        }
        return true;
    }

    private Paragraph BuildLayout(ILocalizationService? service, string text, string visual, out float scale)
    {
        IFont? font = label!.Font;
        // Metrics come at the font's own size and scale linearly, so the layout is measured there.
        int spaceWidth = font != null ? Units(font.GetAdvance(' ')) : 0;
        GetLogicalTextStructure(service, text, spaceWidth);
        float realLineHeight = RealLineHeight(service, font);

        scale = 1f;
        Paragraph chosen = logical;
        // Without Resize the text keeps its own line breaks at scale 1; wrapping is tried only
        // when the unwrapped text has to shrink.
        if (label.Resize && text.Length > 0)
        {
            scale = GetResizeScale(logical, spaceWidth, realLineHeight);
            if (scale < 1f) (chosen, scale) = WrapText(logical, scale, spaceWidth, realLineHeight);
        }
        (PreferredWidth, PreferredHeight) = CalculateBounds(chosen, spaceWidth, realLineHeight);
        return chosen;
    }

    private float RealLineHeight(ILocalizationService? service, IFont? font)
    {
        if (font == null) return 0f;
        // The offset is added to the font's line height: 18 with the configured 0.94873 for Arial
        // gives 18.94873. Other service types and fonts without settings get 1.
        FontConfiguration? configuration = (service as LocalizationService)?.ConfigNode?.FindFontConfiguration(font.Name);
        return font.LineHeight + (configuration?.lineHeightOffset ?? 1f);
    }

    /// <summary>Splits the text into lines and words and measures them.</summary>
    internal void GetLogicalTextStructure(ILocalizationService? service, string text, int spaceWidth)
    {
        // An empty text counts as one line, and a trailing break opens an empty last one: "a"
        // followed by a line feed gives two lines.
        logical.Clear();
        usedWords = 0;
        int lineStart = 0;
        int lineIndex = 0;
        while (true)
        {
            int lineEnd = NextLineBreak(text, lineStart, out int breakLength);
            if (lineIndex > 0) logical.words.Add(Word.NewLine);
            AddWordsOfLine(service, text, lineStart, lineEnd, spaceWidth);
            lineIndex++;
            if (lineEnd >= text.Length) break;
            lineStart = lineEnd + breakLength;
        }
        logical.lines = lineIndex;
    }

    private static int NextLineBreak(string text, int start, out int breakLength)
    {
        // The index is relative to the slice, so start is added back below. CR LF is one break of
        // length 2; taken as two it would add an empty line.
        int i = text.AsSpan(start).IndexOfAny(LineBreaks);
        if (i < 0)
        {
            breakLength = 0;
            return text.Length;
        }
        i += start;
        breakLength = text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
        return i;
    }

    /// <summary>
    /// Takes the characters from start up to end. For "ab cd" the space at index 2 closes "ab" and
    /// the last character closes "cd". Of several spaces in a row only the first closes a word, so
    /// a run of them shows as one, and leading spaces vanish.
    /// </summary>
    private void AddWordsOfLine(ILocalizationService? service, string text, int start, int end, int spaceWidth)
    {
        int lineLength = 0;
        int wordsInLine = 0;
        int wordStart = start;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (Array.IndexOf(InclusiveWordSplitChars, c) >= 0)
                AddWord(service, text, wordStart, i + 1, appendSpace: false, ref lineLength, ref wordsInLine, spaceWidth);
            else if (Array.IndexOf(ExclusiveWordSplitChars, c) >= 0)
            {
                if (i > wordStart) AddWord(service, text, wordStart, i, appendSpace: true, ref lineLength, ref wordsInLine, spaceWidth);
            }
            else if (i == end - 1)
                AddWord(service, text, wordStart, i + 1, appendSpace: true, ref lineLength, ref wordsInLine, spaceWidth);
            else
                continue;
            wordStart = i + 1;
        }
        logical.longestLineLength = Math.Max(logical.longestLineLength, lineLength);
    }

    private void AddWord(ILocalizationService? service, string text, int start, int end, bool appendSpace,
                         ref int lineLength, ref int wordsInLine, int spaceWidth)
    {
        Word word = RentWord();
        word.rawLogicalString = text.Substring(start, end - start);
        word.appendSpace = appendSpace;
        Measure(service, word);
        if (wordsInLine > 0) lineLength += spaceWidth;
        lineLength += word.advance;
        wordsInLine++;
        logical.longestWordLength = Math.Max(logical.longestWordLength, word.advance);
        logical.words.Add(word);
    }

    private Word RentWord()
    {
        if (usedWords == wordPool.Count) wordPool.Add(new Word());
        Word word = wordPool[usedWords++];
        // The measured values are reset because Measure adds to advance and only ever raises
        // maxHeight.
        word.isNewLine = false;
        word.advance = 0;
        word.maxHeight = 0;
        word.isNonWhitespace = false;
        return word;
    }

    private void Measure(ILocalizationService? service, Word word)
    {
        // Works on a copy: tags are taken out and right-to-left text is reordered for measuring
        // only, while rawLogicalString keeps what BuildText later joins.
        string measured = word.rawLogicalString;
        if (label!.SupportRichText && measured.Contains('<')) measured = RichTextRegex().Replace(measured, string.Empty);
        if (TextUtility.IsAnyCharacterRightToLeft(measured)) measured = ApplyBiDi(service, measured);
        foreach (char c in measured)
            if (!char.IsWhiteSpace(c)) { word.isNonWhitespace = true; break; }
        // Words of white space keep an advance of 0, and CalculateBounds and GetWrappedText pass
        // over them.
        if (!word.isNonWhitespace) return;

        IFont? font = label.Font;
        if (font == null) return;
        for (int i = 0; i < measured.Length; i++)
        {
            int codePoint = char.ConvertToUtf32OrUnit(measured, ref i);
            // A mark sits on its letter as the text drawer places it, taking no room of its own.
            if (i == 0 || !TextLayout.IsCombiningMark(codePoint)) word.advance += Units(font.GetAdvance(codePoint));
            word.maxHeight = Math.Max(word.maxHeight, Units(font.GetGlyphHeight(codePoint)));
        }
    }

    private static int Units(float pixels) => (int)MathF.Round(pixels, MidpointRounding.ToEven);

    /// <summary>Width and height of a layout at the label's unscaled font size.</summary>
    internal (float Width, float Height) CalculateBounds(Paragraph paragraph, int spaceWidth, float realLineHeight)
    {
        int running = 0, longest = 0;
        foreach (Word word in paragraph.words)
        {
            if (word.isNewLine) { running = 0; continue; }
            if (!word.isNonWhitespace) continue;
            if (running > 0) running += spaceWidth;
            running += word.advance;
            longest = Math.Max(longest, running);
        }
        IFont? font = label!.Font;
        if (font == null || font.BaseSize <= 0) return (0f, 0f);
        float pixelScale = label.FontPixelScale * 1f;
        int lines = paragraph.lines;
        // Metrics are measured at the font's own size; the label draws at its font size.
        float ratio = label.FontSize / font.BaseSize;
        // A longest line of 55 at twice the font's own size and a pixel scale of 1 is 110 wide;
        // the height counts every line at the same line height and spacing.
        return (pixelScale * ratio * longest, pixelScale * ratio * realLineHeight * lines * label.LineSpacing);
    }

    internal float GetResizeScale(Paragraph paragraph, int spaceWidth, float realLineHeight)
    {
        if (paragraph.lines == 0) return 0f;
        (float width, float height) = CalculateBounds(paragraph, spaceWidth, realLineHeight);
        // The tighter side decides and text is never enlarged: bounds of 200 by 40 in a space of
        // 100 by 30 give min(1, 0.75, 0.5) = 0.5. A bound of 0 divides to infinity for a positive
        // maximum and so sets no limit.
        return Math.Min(1f, Math.Min(label!.MaximumHeight / height, label.MaximumWidth / width));
    }

    /// <summary>Tries shorter and shorter lines while that lets the text be drawn larger.</summary>
    internal (Paragraph Layout, float Scale) WrapText(Paragraph source, float scale, int spaceWidth, float realLineHeight)
    {
        if (wrapMode == WrapMode.NotAllowed) return (source, scale);
        float bestScale = GetResizeScale(source, spaceWidth, realLineHeight);
        if (bestScale >= 1f) return (source, 1f);

        // Starts just under the longest line, as a longer target would break nothing.
        int target = source.longestLineLength - WrapStep;
        Paragraph bestLayout = source;
        // A narrower target can first cost scale, through the extra line, before it gains any.
        // With a longest word of 60 the search goes on through 11 worse attempts and stops at the
        // next.
        int patience = source.longestWordLength / WrapStep + 1;
        int failures = 0;
        // No line can be made shorter than the longest word. The target falls by at least WrapStep
        // each round, so the loop ends.
        while (target > source.longestWordLength + WrapStep)
        {
            GetWrappedText(source, target, scratch, spaceWidth);
            // Narrower targets give as many lines or more, so none after this one can meet the
            // limit.
            if (maxWrapLines >= 1 && scratch.lines > maxWrapLines) break;
            float fit = GetResizeScale(scratch, spaceWidth, realLineHeight);
            int layoutLongest = scratch.longestLineLength;
            if (fit < bestScale)
            {
                if (++failures > patience) break;
            }
            else if (fit > bestScale)
            {
                // The winner is swapped into best, because the next attempt overwrites scratch;
                // bestLayout has to be set after the swap. An equal fit changes nothing, so the
                // earlier, longer lines are kept.
                bestScale = fit;
                (best, scratch) = (scratch, best);
                bestLayout = best;
                failures = 0;
                if (fit >= 1f) return (bestLayout, 1f);
            }
            // Targets down to the longest line just produced would give the same breaks, so they
            // are skipped: target 200 with a longest line of 170 continues at 164.
            target = Math.Min(layoutLongest, target) - WrapStep;
        }
        return (bestLayout, bestScale);
    }

    /// <summary>Breaks the words into lines no longer than <paramref name="target"/> advance units.</summary>
    internal static void GetWrappedText(Paragraph source, int target, Paragraph result, int spaceWidth)
    {
        // Fills each line as far as it goes. With target 100, space 5 and words of 40, 40 and 30,
        // the second word ends at 85, the third would end at 120 and starts line two;
        // longestLineLength is 85.
        result.Clear();
        result.longestWordLength = source.longestWordLength;
        if (source.words.Count > 0) result.lines = 1;
        int lineLength = 0;
        bool lineHasWord = false;
        bool pendingSpace = false;
        foreach (Word word in source.words)
        {
            if (word.isNewLine)
            {
                result.words.Add(word);
                result.lines++;
                lineLength = 0;
                lineHasWord = false;
                pendingSpace = false;
                continue;
            }
            if (!word.isNonWhitespace) continue;
            int start = lineHasWord ? lineLength + (pendingSpace ? spaceWidth : 0) : 0;
            // The first word of a line is placed even when it exceeds the target; words are not
            // split.
            if (lineHasWord && start + word.advance > target)
            {
                result.words.Add(Word.NewLine);
                result.lines++;
                start = 0;
            }
            lineLength = start + word.advance;
            lineHasWord = true;
            pendingSpace = word.appendSpace;
            result.words.Add(word);
            result.longestLineLength = Math.Max(result.longestLineLength, lineLength);
        }
    }

    /// <summary>Joins a layout into text; after each break of right-to-left text comes a right-to-left mark.</summary>
    internal string BuildText(Paragraph paragraph)
    {
        builder.Clear();
        // The first character of the first word decides for the whole text; a text that opens with
        // a break gets no marks.
        bool rightToLeft = paragraph.words.Count > 0 && !paragraph.words[0].isNewLine
                           && TextUtility.IsCharacterRAndAlCat(paragraph.words[0].rawLogicalString, 0);
        Word? previous = null;
        foreach (Word word in paragraph.words)
        {
            if (word.isNewLine)
            {
                // Each kind of break comes out as a line feed. The mark makes a line that begins
                // with a digit or Latin letter still read right to left when it is reordered.
                builder.Append('\n');
                if (rightToLeft) builder.Append(BidiText.RightToLeftMark);
                previous = null;
                continue;
            }
            // The space is written only once a next word follows on the same line, so lines do not
            // end in one.
            if (previous is { appendSpace: true }) builder.Append(' ');
            builder.Append(word.rawLogicalString);
            previous = word;
        }
        return builder.ToString();
    }

    private sealed record ServiceSource(Func<ILocalizationService?> Source);
}
