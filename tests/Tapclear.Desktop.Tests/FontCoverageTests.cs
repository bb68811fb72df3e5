/*
 * Looks up each non-blank character of nine sample texts, one per language, in the loaded fonts
 * and lists the code points without a glyph.
 */
namespace Tapclear.Desktop.Tests;

public sealed class FontCoverageTests
{
    /// <summary>
    /// Loaded on first use and shared by the nine cases. A failed load is remembered by Lazy, so
    /// the cases that follow report the same missing folder.
    /// </summary>
    private static readonly Lazy<FontLibrary> s_fonts = new(() =>
        FontLibrary.Load() ?? throw new InvalidOperationException("fonts missing from " + FontLibrary.DefaultFolder));

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog 0123456789 !?.,:;'\"()[]%+-*/=<>@#&…·★♥")]
    [InlineData("다람쥐 헌 쳇바퀴에 타고파. 하트를 보냈습니다! 레벨 클리어")]
    [InlineData("Größe, Übung, Äpfel, Öl, Straße: Zwölf Boxkämpfer jagen Viktor quer über den großen Sylter Deich")]
    [InlineData("Voix ambiguë d'un cœur qui au zéphyr préfère les jattes de kiwis: à bientôt, ça va, élève, naïf, Noël")]
    [InlineData("¿Qué pasó? ¡El pingüino Wenceslao hizo kilómetros bajo exhaustiva lluvia y frío, añoraba a su querido cachorro!")]
    [InlineData("いろはにほへと ちりぬるを カタカナ ー 学会気読駅広変数楽国円売続効選戦報録済試残当発対経単画価応確認設定「」、。！？")]
    [InlineData("Съешь же ещё этих мягких французских булок, да выпей чаю. ЁЖИК Ёлка")]
    [InlineData("Ma la volpe col suo balzo ha raggiunto il quieto Fido: perché, città, più, è")]
    [InlineData("Luís argüia à Júlia que «brações, fé, chá, óxido, pôr, zângão» eram palavras do português; ação, não")]
    public void EveryCharacterOfTheNineLanguagesHasAGlyph(string sample)
    {
        var missing = new List<string>();
        // Steps by code point: a surrogate pair takes two chars and is looked up once, where its
        // halves alone would make ConvertToUtf32 throw.
        for (int i = 0; i < sample.Length; i += char.IsSurrogatePair(sample, i) ? 2 : 1)
        {
            int cp = char.ConvertToUtf32(sample, i);
            if (!char.IsWhiteSpace(sample, i) && !s_fonts.Value.HasGlyph(cp))
                missing.Add($"U+{cp:X4}");
        }
        Assert.Empty(missing);
    }
}
