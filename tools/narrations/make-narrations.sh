#!/usr/bin/env bash
# Voices the narration tables into OGG Vorbis clips, one per name and language:
#   assets/text/narrations/<code>.tsv  ->  assets/Narrations/<code>/<name>.ogg
#
# Usage:
#   tools/narrations/make-narrations.sh            check the tables, voice every language, verify
#   tools/narrations/make-narrations.sh ru fr      voice only these languages (tables are still all checked)
#   tools/narrations/make-narrations.sh --check    check the tables and the clips already made; voice nothing
#
# Needs espeak-ng and sox with Vorbis output:
#   apt-get update && apt-get install -y espeak-ng sox libsox-fmt-all
#
# The output is byte-identical from run to run (espeak-ng is deterministic and sox -R fixes its
# random seed), so regenerating only shows up in git where a text really changed.
set -euo pipefail
export LC_ALL=C.UTF-8

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
repo=$(cd "$here/../.." && pwd)
tables="$repo/assets/text/narrations"
ui_tables="$repo/assets/text/ui"
out="$repo/assets/Narrations"

# Same order as the game's language list.
all_codes=(es en de fr pt la ru it)

# A clip longer than this is too long for a five-year-old to wait through.
max_seconds=12

voice_for() {
    case "$1" in
        es) echo es ;;
        la) echo es-419 ;;
        en) echo en-us ;;
        de) echo de ;;
        fr) echo fr-fr ;;
        pt) echo pt-br ;;
        ru) echo ru ;;
        it) echo it ;;
        *) return 1 ;;
    esac
}

die() { echo "make-narrations: $*" >&2; exit 1; }

# Names become file names, so only plain ones are allowed: no dots, slashes or spaces that
# could point a clip outside its language folder.
name_pattern='^[A-Za-z0-9][A-Za-z0-9_-]*$'

# check_table FILE KEYPATTERN: one "key<TAB>text" per line, keys unique and well formed,
# text present, no carriage returns (a CR would end up inside the file names).
check_table() {
    local file=$1 pattern=$2
    [[ -f "$file" ]] || die "missing table $file"
    awk -F '\t' -v pat="$pattern" -v file="$file" '
        /\r/ { printf "%s:%d: carriage return\n", file, NR; bad = 1; next }
        NF != 2 { printf "%s:%d: expected key<TAB>text\n", file, NR; bad = 1; next }
        $1 !~ pat { printf "%s:%d: bad key \"%s\"\n", file, NR, $1; bad = 1 }
        $2 ~ /^[ \t]*$/ { printf "%s:%d: empty text for %s\n", file, NR, $1; bad = 1 }
        seen[$1]++ { printf "%s:%d: duplicate key %s\n", file, NR, $1; bad = 1 }
        END { if (NR == 0) { printf "%s: empty table\n", file; bad = 1 } exit bad }
    ' "$file" >&2 || die "table $file is not valid"
}

# check_spoken_length FILE: a spoken line is what a five-year-old listens to in one breath, so at
# most max_words words (a word is anything but punctuation; a lone "!" or "—" is not one). The
# test is on bytes, so it holds for Cyrillic too under an awk without multibyte support.
max_words=20
check_spoken_length() {
    awk -F '\t' -v max="$max_words" -v file="$1" '
        {
            n = 0
            for (i = 1; i <= split($2, w, /[ \t]+/); i++) if (w[i] != "" && w[i] !~ /^([[:punct:]]|«|»|¡|¿|—|–|…)+$/) n++
            if (n > max) { printf "%s:%d: %s has %d words (at most %d)\n", file, NR, $1, n, max; bad = 1 }
        }
        END { exit bad }
    ' "$1" >&2 || die "table $1 has spoken lines that are too long"
}

# check_same_keys DIR: every language's table has the same keys in the same order.
check_same_keys() {
    local dir=$1 code first
    first="$dir/${all_codes[0]}.tsv"
    for code in "${all_codes[@]:1}"; do
        if ! cmp -s <(cut -f1 "$first") <(cut -f1 "$dir/$code.tsv"); then
            diff <(cut -f1 "$first") <(cut -f1 "$dir/$code.tsv") | head -n 10 >&2 || true
            die "$dir/$code.tsv does not have the keys of $first in the same order"
        fi
    done
}

check_tables() {
    local code
    for code in "${all_codes[@]}"; do
        check_table "$tables/$code.tsv" "$name_pattern"
        check_spoken_length "$tables/$code.tsv"
        check_table "$ui_tables/$code.tsv" '^[a-z0-9][a-z0-9_]*$'
    done
    check_same_keys "$tables"
    check_same_keys "$ui_tables"
}

# Speakers: who says each line (speakers.tsv) and how each speaker sounds (voices.tsv). Comment
# lines start with "#".
speaker_patterns=()
speaker_names=()
while IFS=$'\t' read -r pattern who || [[ -n "$pattern" ]]; do
    [[ -z "$pattern" || "$pattern" == \#* ]] && continue
    speaker_patterns+=("$pattern")
    speaker_names+=("$who")
done < "$here/speakers.tsv"
declare -A speaker_variant speaker_pitch speaker_speed
while IFS=$'\t' read -r who variant pitch speed || [[ -n "$who" ]]; do
    [[ -z "$who" || "$who" == \#* ]] && continue
    [[ "$variant" =~ ^[a-z0-9]+$ && "$pitch" =~ ^[0-9]+$ && "$speed" =~ ^[0-9]+$ ]] || die "voices.tsv: bad line for $who"
    speaker_variant[$who]=$variant
    speaker_pitch[$who]=$pitch
    speaker_speed[$who]=$speed
done < "$here/voices.tsv"
[[ -n "${speaker_variant[narrator]:-}" ]] || die "voices.tsv has no narrator"
for who in "${speaker_names[@]}"; do
    [[ -n "${speaker_variant[$who]:-}" ]] || die "speakers.tsv names $who, who has no voice in voices.tsv"
done

# speaker_of NAME: the speaker of a narration name.
speaker_of() {
    local i
    for i in "${!speaker_patterns[@]}"; do
        # The pattern is ours (speakers.tsv), the name a checked plain name: a glob match, nothing run.
        # shellcheck disable=SC2053
        if [[ "$1" == ${speaker_patterns[$i]} ]]; then
            echo "${speaker_names[$i]}"
            return
        fi
    done
    echo narrator
}

# voice_language CODE: writes every clip of one language, replacing a clip only when its bytes
# change, then removes clips whose name has left the table.
voice_language() (
    local code=$1 voice tmp name text dest who count=0
    voice=$(voice_for "$code") || die "no voice for $code"
    tmp=$(mktemp -d "${TMPDIR:-/tmp}/narrations.$code.XXXXXX")
    # WAV files only ever live in this scratch folder, never under assets. The function runs in
    # its own subshell, so the folder goes however the subshell ends.
    trap 'rm -rf "$tmp"' EXIT
    mkdir -p "$out/$code"

    # The last line may lack its newline; it still counts.
    while IFS=$'\t' read -r name text || [[ -n "$name" ]]; do
        # The text goes to espeak-ng through a file, never through the command line.
        printf '%s\n' "$text" > "$tmp/line.txt"
        who=$(speaker_of "$name")
        espeak-ng -v "$voice+${speaker_variant[$who]}" -p "${speaker_pitch[$who]}" -s "${speaker_speed[$who]}" \
            -f "$tmp/line.txt" -w "$tmp/line.wav"
        # Trim the silence espeak-ng leaves at both ends (lightly, so soft consonants stay),
        # then leave a short breath so clips queued back to back do not run together.
        sox -R "$tmp/line.wav" -C 3 -r 22050 -c 1 "$tmp/line.ogg" \
            silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
            gain -n -1 pad 0.05 0.1
        dest="$out/$code/$name.ogg"
        if ! cmp -s "$tmp/line.ogg" "$dest"; then
            mv -f "$tmp/line.ogg" "$dest"
        fi
        count=$((count + 1))
    done < "$tables/$code.tsv"

    local f base
    for f in "$out/$code"/*; do
        [[ -e "$f" ]] || continue
        base=$(basename "$f")
        if [[ "$base" != *.ogg ]] || ! cut -f1 "$tables/$code.tsv" | grep -qxF -- "${base%.ogg}"; then
            echo "make-narrations: $code: removing $base (not in the table)"
            rm -f -- "$f"
        fi
    done
    echo "make-narrations: $code ($voice): $count clips"
)

# verify_clips: every language folder holds exactly the table's names, no WAV anywhere under
# the clips, and no clip is empty or too long.
verify_clips() {
    local code name file seconds failed=0 longest=0 longest_name=""
    if find "$out" -iname '*.wav' | grep -q .; then
        find "$out" -iname '*.wav' >&2
        die "WAV files under $out"
    fi
    for code in "${all_codes[@]}"; do
        [[ -d "$out/$code" ]] || die "missing folder $out/$code"
        while IFS=$'\t' read -r name _ || [[ -n "$name" ]]; do
            file="$out/$code/$name.ogg"
            if [[ ! -s "$file" ]]; then
                echo "missing or empty: $file" >&2; failed=1; continue
            fi
            seconds=$(soxi -D "$file")
            if ! awk -v s="$seconds" -v m="$max_seconds" 'BEGIN { exit !(s > 0.2 && s <= m) }'; then
                echo "out of range (${seconds}s): $file" >&2; failed=1
            fi
            if awk -v s="$seconds" -v l="$longest" 'BEGIN { exit !(s > l) }'; then
                longest=$seconds; longest_name="$code/$name"
            fi
        done < "$tables/$code.tsv"
        local extra
        extra=$(comm -13 <(cut -f1 "$tables/$code.tsv" | sort) \
                         <(find "$out/$code" -maxdepth 1 -type f -printf '%f\n' | sed 's/\.ogg$//' | sort))
        if [[ -n "$extra" ]]; then
            echo "files not in the $code table: $extra" >&2; failed=1
        fi
    done
    [[ $failed -eq 0 ]] || die "clip check failed"
    echo "make-narrations: all ${#all_codes[@]} languages complete; longest clip ${longest}s ($longest_name); total $(du -sh "$out" | cut -f1)"
}

main() {
    local check_only=0 codes=() arg
    for arg in "$@"; do
        case "$arg" in
            --check) check_only=1 ;;
            -h|--help) sed -n '2,14p' "${BASH_SOURCE[0]}"; exit 0 ;;
            *) voice_for "$arg" > /dev/null || die "unknown language code: $arg"; codes+=("$arg") ;;
        esac
    done
    [[ ${#codes[@]} -gt 0 ]] || codes=("${all_codes[@]}")

    check_tables
    if [[ $check_only -eq 0 ]]; then
        command -v espeak-ng > /dev/null || die "espeak-ng not found (apt-get install -y espeak-ng)"
        command -v sox > /dev/null || die "sox not found (apt-get install -y sox libsox-fmt-all)"
        sox -h 2>/dev/null | grep -q 'vorbis' || die "sox cannot write OGG Vorbis (apt-get install -y libsox-fmt-all)"

        # One background job per language; they share nothing but the output root.
        local pids=() code i failed=0
        for code in "${codes[@]}"; do
            voice_language "$code" &
            pids+=($!)
        done
        for i in "${!pids[@]}"; do
            wait "${pids[$i]}" || { echo "make-narrations: ${codes[$i]} failed" >&2; failed=1; }
        done
        [[ $failed -eq 0 ]] || die "voicing failed"
    fi
    verify_clips
}

main "$@"
