# Sourced by CI: worst_within_median NAME LOG checks a walk's frame report. Its worst frame's work time (the pacing
# sleep left out) must stay under HITCH times the same walk's median frame (p50), so a hitch fails the run on any
# machine and a busy machine's slower frames do not. The fixed milliseconds are the benchmarks' goals, not CI's.
hitch=10
worst_within_median() {
  local report p50 worst
  report="$(grep -oE -- '--walk: frame report: .*, p50 [0-9.]+ ms, .*, worst [0-9.]+ ms' "$2" | tail -n 1)"
  p50="$(grep -oE 'p50 [0-9.]+' <<< "$report" | cut -d' ' -f2)"
  worst="$(grep -oE 'worst [0-9.]+' <<< "$report" | cut -d' ' -f2)"
  [ -n "$p50" ] && [ -n "$worst" ] || { echo "$1: the log has no frame report"; exit 1; }
  awk -v w="$worst" -v m="$p50" -v k="$hitch" 'BEGIN { exit !(m > 0 && w < k * m) }' \
    || { grep -- '--walk: frame report' "$2"; echo "$1: the worst frame took $worst ms, $hitch times the median's $p50 ms or more"; exit 1; }
  echo "$1: the worst frame took $worst ms, the median $p50 ms"
}
