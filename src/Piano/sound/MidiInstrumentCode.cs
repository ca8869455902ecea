namespace Piano.Sound;

/// <summary>The instruments offered to the player, as the General MIDI program numbers (from 0) sent in a program change.</summary>
public enum MidiInstrumentCode
{
    Acoustic_Piano = 0,
    Electric_Piano = 2,
    Xylophone = 13,
    Organ = 16,
    // Program 17 is the Percussive Organ; the label is the one the player sees.
    Acoustic_Guitar = 17,
    Rock_Organ = 18,
    Accordion_Organ = 21,
    Harmonica_Organ = 22,
    Guitar_Harmonics = 31,
    Violin = 40,
    Cello = 42,
    Orchestral_Harp = 46,
    Trumpet = 56,
    Flute = 73,
    Ethnic_Banjo = 105,
    Bird_Sound_Effect = 123,
    Telephone_Sound_Effect = 124,
    Gunshot_Sound_Effect = 127,
}
