#!/usr/bin/env bash
# Whole-process speed and memory figures of the desktop app, as in docs/performance.md.
# Builds Release once, starts its own Xvfb when DISPLAY is unset, runs each measurement several
# times and prints a table (also written to artifacts/speed-report/report.md).
#
#   bench/speed-report.sh                     everything, 5 runs each
#   bench/speed-report.sh --runs 9 --only startup,window   (startup, window, rest, sdk, memory, frames, generate)
#   bench/speed-report.sh --jit               the plain build (JIT only) instead of what a Release `dotnet run` starts
#   bench/speed-report.sh --app-dir DIR       measure another build of the app (a folder with Glimra.Desktop.dll, or a native Glimra.Desktop)
#   bench/speed-report.sh --bare-dir DIR      the bare window to compare with, built the same way (BareRaylibWindow.dll or a native BareRaylibWindow)
#   bench/speed-report.sh --pictures N        pictures made before the second memory reading (default 50)
#
# Needs: the .NET SDK, Xvfb (when DISPLAY is unset), sqlite3 (marks onboarding and tutorial as done),
# xdotool (real clicks and typing: picture screen frames, memory after pictures, generate).
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
RUNS=5
FRAMES=600
FRAME_RUNS=3
REST_SECONDS=5
PICTURES=50
ONLY="startup,window,rest,sdk,memory,frames,generate"
CPU_SECONDS=10
BUILD=1
JIT_ONLY=0
APP_DIR=""
BARE_DIR=""
OUT="$ROOT/artifacts/speed-report"

while [[ $# -gt 0 ]]; do
    case "$1" in
        --runs) RUNS=$2; shift 2 ;;
        --frames) FRAMES=$2; shift 2 ;;
        --frame-runs) FRAME_RUNS=$2; shift 2 ;;
        --rest) REST_SECONDS=$2; shift 2 ;;
        --pictures) PICTURES=$2; shift 2 ;;
        --only) ONLY=$2; shift 2 ;;
        --no-build) BUILD=0; shift ;;
        --app-dir) APP_DIR=$(cd "$2" && pwd); shift 2 ;;
        --bare-dir) BARE_DIR=$(cd "$2" && pwd); shift 2 ;;
        --jit) JIT_ONLY=1; shift ;;
        --out) OUT=$2; shift 2 ;;
        -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
        *) echo "Unknown argument: $1" >&2; exit 64 ;;
    esac
done

wants() { [[ ",$ONLY," == *",$1,"* ]]; }

mkdir -p "$OUT"
WORK=$(mktemp -d "${TMPDIR:-/tmp}/glimra-speed.XXXXXX")
XVFB_PID=""
cleanup() {
    [[ -n "$XVFB_PID" ]] && kill "$XVFB_PID" 2>/dev/null || true
    rm -rf "$WORK"
}
trap cleanup EXIT

LOAD_BEFORE=$(cut -d' ' -f1-3 /proc/loadavg)

if [[ $BUILD == 1 ]]; then
    echo "Building Release..." >&2
    dotnet build "$ROOT/src/Glimra.Desktop/Glimra.Desktop.csproj" -c Release -nologo -v q >&2
    dotnet build "$ROOT/bench/BareRaylibWindow/BareRaylibWindow.csproj" -c Release -nologo -v q >&2
    if wants generate || wants sdk; then
        dotnet build "$ROOT/bench/Glimra.Benchmarks/Glimra.Benchmarks.csproj" -c Release -nologo -v q >&2
    fi
fi

AOT_BARE_DIR="$ROOT/bench/BareRaylibWindow/bin/Release/aot"
if [[ $BUILD == 1 && $JIT_ONLY == 0 && -z "$APP_DIR" ]]; then
    # What a Release `dotnet run` starts: the app compiled ahead of time to native code; the bare window the same way.
    echo "Compiling the app and the bare window ahead of time..." >&2
    dotnet msbuild "$ROOT/src/Glimra.Desktop/Glimra.Desktop.csproj" -t:RunAheadOfTime -p:Configuration=Release -nologo -v:q >&2
    dotnet publish "$ROOT/bench/BareRaylibWindow/BareRaylibWindow.csproj" -c Release -r "$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')" -o "$AOT_BARE_DIR" -nologo -v q >&2
fi
if [[ -z "$APP_DIR" ]]; then
    if [[ $JIT_ONLY == 1 ]]; then APP_DIR="$ROOT/src/Glimra.Desktop/bin/Release/net10.0"
    else APP_DIR="$ROOT/src/Glimra.Desktop/bin/Release/aot"; BARE_DIR=${BARE_DIR:-$AOT_BARE_DIR}; fi
fi
BARE_DIR=${BARE_DIR:-$ROOT/bench/BareRaylibWindow/bin/Release/net10.0}

# start_command VAR DIR NAME: how to start NAME from DIR, through dotnet when it is an assembly, into the array VAR.
start_command() {
    local -n target=$1
    if [[ -f "$2/$3.dll" ]]; then target=(dotnet "$2/$3.dll")
    elif [[ -x "$2/$3" ]]; then target=("$2/$3")
    else echo "No $3 in $2" >&2; exit 1; fi
}
start_command APP "$APP_DIR" Glimra.Desktop
start_command BARE "$BARE_DIR" BareRaylibWindow

if [[ -z "${DISPLAY:-}" ]] && { wants window || wants rest || wants memory || wants frames || wants generate; }; then
    command -v Xvfb >/dev/null || { echo "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)." >&2; exit 1; }
    exec 3> "$WORK/display"
    # -noreset: by default the server resets when its last client leaves, and refuses the next window meanwhile.
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset >"$WORK/xvfb.log" 2>&1 &
    XVFB_PID=$!
    exec 3>&-
    for _ in $(seq 100); do [[ -s "$WORK/display" ]] && break; sleep 0.1; done
    export DISPLAY=":$(tr -d '[:space:]' < "$WORK/display")"
    echo "Started Xvfb on $DISPLAY" >&2
fi

median() { { grep -E '^[0-9.]+$' || true; } | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%g\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
values() { sed 's/^$/failed/' | tr '\n' ' ' | sed 's/ $//'; }

# run_app LOG PATTERN LINGER [args...]: starts the app, waits for PATTERN in its output, lingers,
# runs $ON_READY (if set) with the pid, then asks it to quit (SIGTERM quits in order) and waits.
run_app() {
    local log=$1 pattern=$2 linger=$3; shift 3
    "${APP[@]}" --exit-after 120 "$@" >"$log" 2>&1 &
    local pid=$! waited=0
    until grep -qE "$pattern" "$log"; do
        if ! kill -0 "$pid" 2>/dev/null || (( waited > 6000 )); then
            echo "The app did not print \"$pattern\"; its log is kept in $OUT/failed-$(basename "$log")" >&2
            cp "$log" "$OUT/failed-$(basename "$log")" 2>/dev/null || true
            kill "$pid" 2>/dev/null || true
            wait "$pid" 2>/dev/null || true
            return 1
        fi
        sleep 0.01
        waited=$((waited + 1))
    done
    sleep "$linger"
    if [[ -n "${ON_READY:-}" ]]; then "$ON_READY" "$pid"; fi
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
}

figure() { { grep -oE "$1" "$2" 2>/dev/null || true; } | head -1 | { grep -oE '[0-9]+(\.[0-9]+)?' || true; } | tail -1; }

# A data dir that has run once (pictures painted and cached, remote configuration stored), with the onboarding
# and the main-screen tutorial marked as done so the app comes up on its main screen.
warm_dir() {
    local dir=$1
    mkdir -p "$dir"
    # Until the studio services have painted all their pictures: they paint after the app is up.
    run_app "$dir.prime.log" 'Pictures ready' 0.5 --headless --data-dir "$dir" || true
    if command -v sqlite3 >/dev/null; then
        sqlite3 "$dir/prefs.db" "INSERT OR REPLACE INTO prefs(key, kind, value) VALUES
            ('ONBOARDING/SHOWN', 'int', 1), ('TUTORIAL/Prompt', 'int', 1), ('TUTORIAL/Category', 'int', 1),
            ('TUTORIAL/__dic_keys__', 'string', ',Prompt,Category');"
    else
        echo "sqlite3 is not installed: the warm runs show the onboarding, not the main screen." >&2
    fi
}

ROWS=()
row() { ROWS+=("$1|$2|$3|$4"); printf '%-58s %12s  %-10s %s\n' "$1" "$2" "$3" "$4" >&2; }

# --- 1. headless start-up -------------------------------------------------------------------
if wants startup; then
    echo "Headless start-up, $RUNS runs each..." >&2
    cold=(); warm=()
    for i in $(seq "$RUNS"); do
        run_app "$WORK/cold-$i.log" 'App bootstrapped [0-9]+' 0 --headless --data-dir "$WORK/cold-$i" || true
        cold+=("$(figure 'App bootstrapped [0-9]+' "$WORK/cold-$i.log")")
    done
    warm_dir "$WORK/warm-headless"
    for i in $(seq "$RUNS"); do
        run_app "$WORK/warm-$i.log" 'App bootstrapped [0-9]+' 0 --headless --data-dir "$WORK/warm-headless" || true
        warm+=("$(figure 'App bootstrapped [0-9]+' "$WORK/warm-$i.log")")
    done
    cp "$WORK/cold-1.log" "$OUT/startup-cold.log"; cp "$WORK/warm-1.log" "$OUT/startup-warm.log"
    row "Headless start-up, warm data dir (ms, target <= 800)" "$(printf '%s\n' "${warm[@]}" | median)" "ms" "$(printf '%s\n' "${warm[@]}" | values)"
    row "Headless start-up, cold data dir (ms, target <= 800)" "$(printf '%s\n' "${cold[@]}" | median)" "ms" "$(printf '%s\n' "${cold[@]}" | values)"
fi

# --- 2. first frame in the window -----------------------------------------------------------
FIRST='First frame after start-up: [0-9]+'
if wants window; then
    echo "First frame in the window, $RUNS runs each..." >&2
    bare=(); wwarm=(); wcold=(); wdrawn=(); wshown=(); wscene=()
    warm_dir "$WORK/warm-window"
    # The bare window and the app take turns, so that both see the same load.
    for i in $(seq "$RUNS"); do
        bare+=("$("${BARE[@]}" | grep -oE 'First frame: [0-9]+' | grep -oE '[0-9]+')")
        run_app "$WORK/wwarm-$i.log" "$FIRST" 0 --data-dir "$WORK/warm-window" || true
        wwarm+=("$(figure "$FIRST" "$WORK/wwarm-$i.log")")
        wdrawn+=("$(figure 'drawn by [0-9]+' "$WORK/wwarm-$i.log")")
        wshown+=("$(figure 'First frame shown: [0-9]+' "$WORK/wwarm-$i.log")")
        wscene+=("$(figure 'First frame of the scene shown: [0-9]+' "$WORK/wwarm-$i.log")")
        run_app "$WORK/wcold-$i.log" "$FIRST" 0 --data-dir "$WORK/wcold-$i" || true
        wcold+=("$(figure "$FIRST" "$WORK/wcold-$i.log")")
    done
    cp "$WORK/wwarm-1.log" "$OUT/window-warm.log"
    bare_median=$(printf '%s\n' "${bare[@]}" | median)
    warm_median=$(printf '%s\n' "${wwarm[@]}" | median)
    cold_median=$(printf '%s\n' "${wcold[@]}" | median)
    row "Bare Raylib window, first frame (ms)" "$bare_median" "ms" "$(printf '%s\n' "${bare[@]}" | values)"
    shown_median=$(printf '%s\n' "${wshown[@]}" | median)
    row "Window, first frame of the start-up screen, warm (ms)" "$shown_median" "ms" "$(printf '%s\n' "${wshown[@]}" | values)"
    row "  start-up screen / bare window (<= 1.5)" "$(awk -v a="$shown_median" -v b="$bare_median" 'BEGIN { if (a > 0) printf "%.1f", a / b; else print "-" }')" "x" ""
    # With a launch screen the window's first frame is that; the start-up screen drawn by the scene comes later.
    if [[ -n "${wscene[0]}" ]]; then
        row "  the start-up screen drawn by the scene, warm (ms)" "$(printf '%s\n' "${wscene[@]}" | median)" "ms" "$(printf '%s\n' "${wscene[@]}" | values)"
    fi
    row "Window, first frame after start-up, warm (ms, <= 1500)" "$warm_median" "ms" "$(printf '%s\n' "${wwarm[@]}" | values)"
    row "  same, drawn (before present and pacing)" "$(printf '%s\n' "${wdrawn[@]}" | median)" "ms" "$(printf '%s\n' "${wdrawn[@]}" | values)"
    row "Window, first frame after start-up, cold (ms, <= 1500)" "$cold_median" "ms" "$(printf '%s\n' "${wcold[@]}" | values)"
    row "  warm (main screen interactive) / bare window (<= 2.5)" "$(awk -v a="$warm_median" -v b="$bare_median" 'BEGIN { printf "%.1f", a / b }')" "x" ""
    row "  cold / bare window" "$(awk -v a="$cold_median" -v b="$bare_median" 'BEGIN { printf "%.1f", a / b }')" "x" ""
fi

# Real pointer and keyboard input through the X server (xdotool), in the 450x900 window's points.
# Each journey runs as ON_READY of run_app (with the app's pid) and follows the app's log.
GENERATE=(225 847)      # Generate on the main screen
REGENERATE=(115 847)    # Regenerate on the picture screen
CLOSE=(45 46)           # back from the picture screen
tap() {
    xdotool mousemove --window "$1" "$2" "$3"; sleep 0.1
    xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.2
}
app_window() { xdotool search --sync --name '^Glimra$' | head -1; }
# wait_log N PATTERN [TRIES]: until $JOURNEY_LOG holds N lines matching PATTERN, 50 ms a try.
wait_log() {
    local tries=${3:-200}
    for _ in $(seq "$tries"); do
        [[ $(grep -c -E "$2" "$JOURNEY_LOG") -ge $1 ]] && return 0
        sleep 0.05
    done
    return 1
}
type_prompt() { tap "$1" 200 200; xdotool type --delay 40 "a lighthouse on a cliff"; sleep 0.3; }
# Two pictures: the first of a fresh process, then one more after closing the picture screen.
generate_journey() {
    local window; window=$(app_window)
    type_prompt "$window"
    tap "$window" "${GENERATE[@]}"
    wait_log 1 'Picture shown' || true
    sleep 1
    tap "$window" "${CLOSE[@]}"
    sleep 1
    tap "$window" "${GENERATE[@]}"
    wait_log 2 'Picture shown' || true
}
# One picture; the picture screen stays up while the frame meter measures it, then the app quits.
picture_frames_journey() {
    local window; window=$(app_window)
    type_prompt "$window"
    tap "$window" "${GENERATE[@]}"
    wait_log 1 'Picture shown' || true
    wait_log 1 'Measured [0-9]+ frames on PictureScreen' 1200 || true
}
# $PICTURES pictures in one process: Generate, then Regenerate on the picture screen (each new
# picture replaces the one shown), then back to the main screen; RSS is read $REST_SECONDS later.
# Regenerating instead of closing and generating again keeps the avatar offer (every 4th close) away.
pictures_journey() {
    local window n; window=$(app_window)
    type_prompt "$window"
    tap "$window" "${GENERATE[@]}"
    wait_log 1 'Picture shown' || return 0
    for n in $(seq 2 "$PICTURES"); do
        sleep 0.3
        tap "$window" "${REGENERATE[@]}"
        wait_log "$n" 'Picture shown' || break
    done
    sleep 0.5
    tap "$window" "${CLOSE[@]}"
    sleep "$REST_SECONDS"
    read_rss "$1"
}

# --- whole-process CPU at rest ----------------------------------------------------------------
# cpu_percent PID SECONDS: user + system time of every thread of the process over SECONDS of wall
# time, in percent of one core (from /proc/PID/stat).
cpu_percent() {
    local ticks; ticks=$(getconf CLK_TCK)
    local a b
    a=$(awk '{ print $14 + $15 }' "/proc/$1/stat")
    sleep "$2"
    b=$(awk '{ print $14 + $15 }' "/proc/$1/stat")
    awk -v a="$a" -v b="$b" -v t="$ticks" -v s="$2" 'BEGIN { printf "%.1f", (b - a) * 100 / t / s }'
}
read_rest_cpu() { cpu_percent "$1" "$CPU_SECONDS" > "$WORK/cpu-$1"; }
if wants rest; then
    echo "CPU at rest over $CPU_SECONDS s, app on the main screen and a bare 60 fps clear loop, $RUNS runs each, interleaved..." >&2
    [[ -d "$WORK/warm-window" ]] || warm_dir "$WORK/warm-window"
    app_cpu=(); bare_cpu=()
    for i in $(seq "$RUNS"); do
        "${BARE[@]}" --loop $((CPU_SECONDS + 4)) >"$WORK/bare-loop.log" 2>&1 &
        bare_pid=$!
        for _ in $(seq 300); do grep -q 'First frame' "$WORK/bare-loop.log" && break; sleep 0.01; done
        sleep 2
        bare_cpu+=("$(cpu_percent "$bare_pid" "$CPU_SECONDS")")
        wait "$bare_pid" 2>/dev/null || true
        ON_READY=read_rest_cpu run_app "$WORK/rest-$i.log" "$FIRST" "$REST_SECONDS" --data-dir "$WORK/warm-window" || true
        f=$(ls "$WORK"/cpu-* 2>/dev/null | head -1)
        [[ -n "$f" ]] && app_cpu+=("$(cat "$f")")
        rm -f "$WORK"/cpu-*
    done
    app_cpu_median=$(printf '%s\n' "${app_cpu[@]}" | median)
    bare_cpu_median=$(printf '%s\n' "${bare_cpu[@]}" | median)
    row "Window app at rest on the main screen, CPU (% of a core)" "$app_cpu_median" "%" "$(printf '%s\n' "${app_cpu[@]}" | values)"
    row "Bare Raylib 60 fps clear loop, CPU (% of a core)" "$bare_cpu_median" "%" "$(printf '%s\n' "${bare_cpu[@]}" | values)"
    row "  app at rest / bare loop (<= 0.08)" "$(awk -v a="$app_cpu_median" -v b="$bare_cpu_median" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }')" "x" ""
fi

# --- the SDK's JSON work beside its yardsticks (BenchmarkDotNet, one run, in process) -------------
# bdn_ms LOG METHOD: the Mean column of METHOD's row in a BenchmarkDotNet summary, in milliseconds.
bdn_ms() {
    awk -F'|' -v m="$2" '
        /\| *Method *\|/ { for (i = 1; i <= NF; i++) if ($i ~ /^ *Mean *$/) col = i }
        col && $2 ~ ("^ *" m " *$") { v = $col; gsub(/,/, "", v); split(v, p, " "); x = p[1]; u = p[2]
            if (u == "us" || u == "μs") x /= 1000; else if (u == "ns") x /= 1000000; else if (u == "s") x *= 1000; printf "%.3f", x; exit }' "$1"
}
if wants sdk; then
    echo "SDK activation and sending cycle beside their yardsticks (BenchmarkDotNet)..." >&2
    bench_bin="$ROOT/bench/Glimra.Benchmarks/bin/Release/net10.0/Glimra.Benchmarks.dll"
    (cd "$ROOT/bench/Glimra.Benchmarks" && dotnet "$bench_bin" --filter '*TunekitBenchmarks.Activate*' '*TunekitBenchmarks.ParseYardstick*' \
        '*TallyrunQueueBenchmarks.SendingCycle*' '*TallyrunQueueBenchmarks.BarePostYardstick*' --inProcess --artifacts "$WORK/bdn-sdk" > "$OUT/sdk-benchmarks.log" 2>&1) || true
    activate=$(bdn_ms "$OUT/sdk-benchmarks.log" Activate); parse=$(bdn_ms "$OUT/sdk-benchmarks.log" ParseYardstick)
    cycle=$(bdn_ms "$OUT/sdk-benchmarks.log" SendingCycle); post=$(bdn_ms "$OUT/sdk-benchmarks.log" BarePostYardstick)
    row "Remote-config activation, 1,000/200/50 (ms)" "${activate:--}" "ms" "yardstick JsonDocument.Parse of the same text: ${parse:--} ms"
    row "  activation / JsonDocument.Parse (<= 1.8)" "$(awk -v a="$activate" -v b="$parse" 'BEGIN { if (b > 0) printf "%.1f", a / b; else print "-" }')" "x" ""
    row "Collector cycle of 10,000 queued events (ms)" "${cycle:--}" "ms" "yardstick bare HttpClient POST of the same bodies: ${post:--} ms"
    row "  cycle / bare POST (<= 1.5)" "$(awk -v a="$cycle" -v b="$post" 'BEGIN { if (b > 0) printf "%.1f", a / b; else print "-" }')" "x" ""
fi

# --- 3. resident memory at rest -------------------------------------------------------------
read_rss() {
    awk '/^VmRSS|^VmHWM|^RssAnon|^RssFile/ { printf "%s %s\n", $1, $2 }' "/proc/$1/status" > "$WORK/rss-$1"
}
read_smaps() {
    read_rss "$1"
    # Resident kilobytes per mapping name; anonymous mappings (GC heap, driver buffers, thread stacks) as "[anon]".
    awk '/^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6) ? $6 : "[anon]" } /^Rss:/ { rss[name] += $2 }
         END { for (n in rss) printf "%8d kB  %s\n", rss[n], n }' "/proc/$1/smaps" | sort -rn | head -25 > "$OUT/memory-smaps.txt"
}
if wants memory; then
    echo "Resident memory at rest, $RUNS runs..." >&2
    [[ -d "$WORK/warm-window" ]] || warm_dir "$WORK/warm-window"
    rss=(); hwm=()
    for i in $(seq "$RUNS"); do
        ON_READY=read_rss run_app "$WORK/mem-$i.log" "$FIRST" "$REST_SECONDS" --data-dir "$WORK/warm-window" || true
        f=$(ls "$WORK"/rss-* 2>/dev/null | head -1)
        [[ -n "$f" ]] || continue
        rss+=("$(awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "$f")")
        hwm+=("$(awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "$f")")
        rm -f "$WORK"/rss-*
    done
    # The yardstick: a bare Raylib window and GL context, after its one frame.
    bare_rss=()
    for i in $(seq "$RUNS"); do
        bare_rss+=("$("${BARE[@]}" | grep -oE 'Resident after the first frame: [0-9]+' | grep -oE '[0-9]+' | awk '{ printf "%.0f", $1 / 1024 }')")
    done
    rest_median=$(printf '%s\n' "${rss[@]}" | median)
    bare_rss_median=$(printf '%s\n' "${bare_rss[@]}" | median)
    row "Window app at rest, RSS $REST_SECONDS s after first frame (MB, <= 180)" "$rest_median" "MB" "$(printf '%s\n' "${rss[@]}" | values)"
    row "  peak RSS during start-up (VmHWM)" "$(printf '%s\n' "${hwm[@]}" | median)" "MB" "$(printf '%s\n' "${hwm[@]}" | values)"
    row "Bare Raylib window, RSS after its first frame (MB)" "$bare_rss_median" "MB" "$(printf '%s\n' "${bare_rss[@]}" | values)"
    row "  app at rest / bare window" "$(awk -v a="$rest_median" -v b="$bare_rss_median" 'BEGIN { if (b > 0) printf "%.1f", a / b; else print "-" }')" "x" ""
    if command -v xdotool >/dev/null; then
        # One process; rate-us marked as done, since its modal would stop the clicks after the third picture.
        rm -rf "$WORK/journey"; cp -r "$WORK/warm-window" "$WORK/journey"
        command -v sqlite3 >/dev/null && sqlite3 "$WORK/journey/prefs.db" "INSERT OR REPLACE INTO prefs(key, kind, value) VALUES ('rateUs', 'int', 1);"
        JOURNEY_LOG="$WORK/mem-pictures.log"
        ON_READY=pictures_journey run_app "$JOURNEY_LOG" "$FIRST" 1 --data-dir "$WORK/journey" || true
        made=$(grep -c 'Picture shown' "$JOURNEY_LOG" || true)
        f=$(ls "$WORK"/rss-* 2>/dev/null | head -1)
        if [[ -n "$f" ]]; then
            after=$(awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "$f")
            row "Window app after $made pictures, RSS $REST_SECONDS s later (MB)" "$after" "MB" "1 run; back on the main screen"
            row "  growth over the pictures, from at rest (MB, <= 30)" "$(awk -v a="$after" -v b="$rest_median" 'BEGIN { if (b > 0) printf "%+.0f", a - b; else print "-" }')" "MB" ""
            row "  after pictures / bare window" "$(awk -v a="$after" -v b="$bare_rss_median" 'BEGIN { if (b > 0) printf "%.1f", a / b; else print "-" }')" "x" ""
            row "  peak RSS over the run (VmHWM)" "$(awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "$f")" "MB" ""
        else
            row "Window app after pictures, RSS" "-" "" "not read ($made pictures shown); see $OUT/failed-mem-pictures.log"
            cp "$JOURNEY_LOG" "$OUT/failed-mem-pictures.log" || true
        fi
        grep -h 'Picture shown' "$JOURNEY_LOG" > "$OUT/memory-pictures.txt" || true
        rm -f "$WORK"/rss-*
    else
        row "Window app after pictures, RSS" "-" "" "not measured: xdotool is not installed"
    fi
    # One more run for the breakdown: mappings, and the app's own managed-heap report.
    GLIMRA_REPORT_MEMORY=$((REST_SECONDS + 1)) ON_READY=read_smaps run_app "$WORK/mem-breakdown.log" 'Memory after a full collection' 0 --data-dir "$WORK/warm-window" || true
    grep -E "Memory after|Window memory" "$WORK/mem-breakdown.log" > "$OUT/memory-managed.txt" || true
    rm -f "$WORK"/rss-*
fi

# --- 4. frame time --------------------------------------------------------------------------
# frame_rows LABEL JOURNEY [args...]: the app measures $FRAMES frames of one screen (the meter starts
# over when the screen in front changes) and quits; JOURNEY, if not empty, brings that screen up.
frame_rows() {
    local label=$1 journey=$2; shift 2
    local med=() p95=() alloc=() allocating=()
    for i in $(seq "$FRAME_RUNS"); do
        local log="$WORK/frames-$label-$i.log"
        if [[ -n "$journey" ]]; then
            rm -rf "$WORK/journey"; cp -r "$WORK/warm-window" "$WORK/journey"
            JOURNEY_LOG="$log" ON_READY=$journey run_app "$log" "$FIRST" 1 --measure-frames "$FRAMES" --data-dir "$WORK/journey" || true
        else
            "${APP[@]}" --measure-frames "$FRAMES" "$@" >"$log" 2>&1 || true
        fi
        med+=("$(figure 'median [0-9.]+' "$log")")
        p95+=("$(figure '95th percentile [0-9.]+' "$log")")
        alloc+=("$(figure '\([0-9]+ per frame\)' "$log")")
        allocating+=("$(figure '[0-9]+ frames allocated anything' "$log")")
    done
    grep -h "Measured" "$WORK/frames-$label-1.log" > "$OUT/frames-$label.txt" || true
    row "Frame CPU time, $label, median (ms, <= 4)" "$(printf '%s\n' "${med[@]}" | median)" "ms" "$(printf '%s\n' "${med[@]}" | values)"
    row "  $label, 95th percentile" "$(printf '%s\n' "${p95[@]}" | median)" "ms" "$(printf '%s\n' "${p95[@]}" | values)"
    row "  $label, allocated per frame (mean over the run)" "$(printf '%s\n' "${alloc[@]}" | median)" "B" "$(printf '%s\n' "${alloc[@]}" | values)"
    row "  $label, frames that allocated anything, of $FRAMES" "$(printf '%s\n' "${allocating[@]}" | median)" "" "$(printf '%s\n' "${allocating[@]}" | values)"
}
if wants frames; then
    echo "Frame time, $FRAMES frames x $FRAME_RUNS runs each..." >&2
    [[ -d "$WORK/warm-window" ]] || warm_dir "$WORK/warm-window"
    frame_rows showcase "" --showcase --data-dir "$WORK/showcase"
    frame_rows "main screen" "" --data-dir "$WORK/warm-window"
    if command -v xdotool >/dev/null; then
        frame_rows "picture screen" picture_frames_journey
    else
        row "Frame CPU time, picture screen" "-" "" "not measured: xdotool is not installed"
    fi
fi

# --- 5. generate to picture shown -----------------------------------------------------------
# Type a prompt, press Generate; the app logs the time from the press to the first presented frame
# with the picture. Two pictures per process, each process on a fresh copy of the warm data dir so
# that no rate-us or avatar offer gets in the way.
if wants generate; then
    echo "Generate to picture shown, $RUNS processes x 2 pictures..." >&2
    if ! command -v xdotool >/dev/null; then
        row "Generate pressed to picture drawn" "-" "" "not measured: xdotool is not installed (apt-get install xdotool)"
    else
        [[ -d "$WORK/warm-window" ]] || warm_dir "$WORK/warm-window"
        first=(); second=()
        for i in $(seq "$RUNS"); do
            rm -rf "$WORK/journey"; cp -r "$WORK/warm-window" "$WORK/journey"
            JOURNEY_LOG="$WORK/journey-$i.log"
            ON_READY=generate_journey run_app "$JOURNEY_LOG" "$FIRST" 1 --window 450x900 --data-dir "$WORK/journey" || true
            mapfile -t shown < <(grep -oE 'Picture shown [0-9.]+' "$JOURNEY_LOG" | grep -oE '[0-9.]+$')
            [[ ${#shown[@]} -ge 1 ]] && first+=("${shown[0]}")
            [[ ${#shown[@]} -ge 2 ]] && second+=("${shown[1]}")
        done
        grep -h 'Picture shown' "$WORK"/journey-*.log > "$OUT/generate-app.txt" || true
        echo "Bare GET + decode (BenchmarkDotNet)..." >&2
        bench_bin="$ROOT/bench/Glimra.Benchmarks/bin/Release/net10.0/Glimra.Benchmarks.dll"
        # In process: no generated project to build (and none to collide with another run of the benchmarks).
        (cd "$ROOT/bench/Glimra.Benchmarks" && dotnet "$bench_bin" --filter '*PictureDownloadBenchmarks*' --inProcess --artifacts "$WORK/bdn" > "$OUT/generate-baseline.log" 2>&1) || true
        # The summary table's mean column, converted to milliseconds.
        bare_ms() {
            { grep -E "^\| *$1 " "$OUT/generate-baseline.log" || true; } | tail -1 | awk -F'|' '{ print $3 }' |
                awk '$1 ~ /^[0-9.,]+$/ { v = $1; gsub(",", "", v); u = $2; if (u == "us" || u == "μs") v /= 1000; else if (u == "s") v *= 1000; printf "%.2f", v }'
        }
        each=$(bare_ms GetAndDecodeEachPicture); largest=$(bare_ms GetAndDecodeLargest)
        all=("${first[@]}" "${second[@]}")
        if [[ ${#all[@]} -gt 0 ]]; then
            mean=$(printf '%s\n' "${all[@]}" | awk '{ s += $1 } END { printf "%.1f", s / NR }')
            row "Generate pressed to picture shown, all, median (ms, <= 150)" "$(printf '%s\n' "${all[@]}" | median)" "ms" "mean $mean; pictures vary 0.4-1.8 MB"
            row "  first picture of a process" "$(printf '%s\n' "${first[@]}" | median)" "ms" "$(printf '%s\n' "${first[@]}" | values)"
            row "  second picture" "$(printf '%s\n' "${second[@]}" | median)" "ms" "$(printf '%s\n' "${second[@]}" | values)"
            if [[ -n "$each" ]]; then
                row "Bare HttpClient GET + decode, mean per picture (same 24)" "$each" "ms" "largest file: $largest ms"
                row "  app mean / bare mean (<= 1.25)" "$(awk -v a="$mean" -v b="$each" 'BEGIN { printf "%.2f", a / b }')" "x" ""
            else
                row "Bare HttpClient GET + decode" "-" "" "benchmark failed; see $OUT/generate-baseline.log"
            fi
        else
            row "Generate pressed to picture shown" "-" "" "no picture was shown; see $OUT/generate-app.txt and the journey logs"
        fi
    fi
fi

LOAD_AFTER=$(cut -d' ' -f1-3 /proc/loadavg)
{
    echo "Date: $(date -u '+%Y-%m-%d %H:%M UTC'); machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ //'),"
    echo "$(awk '/MemTotal/ { printf "%.0f GiB", $2 / 1048576 }' /proc/meminfo) memory; load average $LOAD_BEFORE before, $LOAD_AFTER after; display ${DISPLAY:-none}; runs $RUNS; app ${APP[*]}; bare window ${BARE[*]}."
    echo
    echo "| Measurement | Median | Unit | Runs |"
    echo "| --- | ---: | --- | --- |"
    for r in "${ROWS[@]}"; do
        IFS='|' read -r a b c d <<< "$r"
        echo "| $a | $b | $c | $d |"
    done
} | tee "$OUT/report.md"
