#!/usr/bin/env bash
# A long monkey soak of the whole game: random but plausible input from the splash on, through the menus and
# the levels, for a set wall-clock time. Prints the process memory at the start and the end, the frames, the
# errors counted in the log and the allocation per frame of steady play.
#
#   scripts/soak.sh [--minutes M] [--seed S] [--window] [--out DIR] [-- extra host options]
#
# Headless by default (as many frames as the machine steps in that time); --window runs in a window under a
# private Xvfb at the game's own 60 frames a second, with window resizes.
set -euo pipefail

minutes=60
seed=$RANDOM
window=0
out=""
extra=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --window) window=1; shift ;;
    --out) out="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    *) echo "soak.sh: unknown argument $1 (see the top of the script)" >&2; exit 2 ;;
  esac
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${out:-$(mktemp -d /tmp/silverback-soak.XXXXXX)}"
mkdir -p "$out/data"
seconds=$((minutes * 60))

dotnet build "$root/src/desktop" -c Release -v quiet -nologo >"$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }
host="$root/src/desktop/bin/Release/net10.0/Silverback.Desktop"
[[ -x "$host" ]] || host="dotnet $root/src/desktop/bin/Release/net10.0/Silverback.Desktop.dll"

args=(--monkey "$seed" --frames 2147483647 --time-limit "$seconds" --stats --data-dir "$out/data" "${extra[@]}")
if [[ $window == 1 ]]; then
  launch=(xvfb-run -a -s "-screen 0 1280x720x24" $host "${args[@]}")
else
  launch=($host --headless "${args[@]}")
fi

echo "soak: seed $seed, $minutes min, $([[ $window == 1 ]] && echo window || echo headless), output in $out"
(cd "$root" && "${launch[@]}" >"$out/stats.json" 2>"$out/stderr.txt") &
runner=$!

# The game's own process (under xvfb-run it is a grandchild): the newest Silverback.Desktop under this runner.
game_pid() {
  local pid
  for pid in $(pgrep -f "Silverback.Desktop" || true); do
    [[ -r /proc/$pid/status ]] || continue
    if grep -q -- "--data-dir $out/data" /proc/$pid/cmdline 2>/dev/null || tr '\0' ' ' </proc/$pid/cmdline 2>/dev/null | grep -q -- "$out/data"; then
      echo "$pid"; return
    fi
  done
}

rss_mb() { awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status" 2>/dev/null; }

sleep 15
pid="$(game_pid)"
start_rss="$(rss_mb "${pid:-0}")"
echo "soak: process $pid, memory at the start (after 15 s) ${start_rss:-?} MB RSS"
last_rss="$start_rss"
: >"$out/memory.tsv"
while kill -0 "$runner" 2>/dev/null; do
  now="$(rss_mb "${pid:-0}")"
  if [[ -n "$now" ]]; then
    last_rss="$now"
    printf '%s\t%s\n' "$(date -u +%H:%M:%S)" "$now" >>"$out/memory.tsv"
  fi
  sleep 30
done
set +e
wait "$runner"
rc=$?
set -e

log="$out/data/silverback.log"
errors=$(grep -c "\[error\]" "$log" 2>/dev/null || true)
frames=$(grep -o '"frames":[0-9]*' "$out/stats.json" | head -1 | cut -d: -f2)
alloc=$(grep -o '"alloc_bytes_per_frame":[0-9.]*' "$out/stats.json" | head -1 | cut -d: -f2)
steady=$(grep -o '"steady_alloc_bytes_per_frame":[0-9.]*' "$out/stats.json" | head -1 | cut -d: -f2)
peak=$(grep -o '"peak_memory_mb":[0-9.]*' "$out/stats.json" | head -1 | cut -d: -f2)
echo "soak: exit code $rc"
echo "soak: frames ${frames:-?}"
echo "soak: errors in the log ${errors:-?}"
echo "soak: memory at the start ${start_rss:-?} MB, at the end (last sample) ${last_rss:-?} MB, peak ${peak:-?} MB"
echo "soak: alloc per frame ${alloc:-?} B (last half of the kept frames), steady ${steady:-?} B"
grep "^headless:" "$out/stderr.txt" || true
if [[ "${errors:-0}" != 0 ]]; then
  echo "soak: the errors:"; grep "\[error\]" "$log" | head -20
fi
[[ $rc == 0 && "${errors:-0}" == 0 ]]
