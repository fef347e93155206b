#!/usr/bin/env bash
# Times a start of the released game to its first drawn frame: the whole process, started, one frame of the
# menu drawn, exited. Prints min, median and max over RUNS starts (after one not counted), with the data
# folder kept between starts (a player's second start) or made afresh for each (--fresh, a first start).
#
#   bench/start-time.sh wreckyard-VERSION-linux-x64.tar.gz|UNPACKED-FOLDER [--runs N] [--fresh]
#
# Needs a display (DISPLAY, or run it under xvfb-run). Nothing fails on a figure.
set -euo pipefail
source=${1:?usage: bench/start-time.sh ARCHIVE|FOLDER [--runs N] [--fresh]}; shift
runs=9 fresh=
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=${2:?--runs needs a number}; shift 2 ;;
    --fresh) fresh=1; shift ;;
    *) echo "start-time: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -n "${DISPLAY:-}" ] || { echo "start-time: needs a display (set DISPLAY or use xvfb-run)" >&2; exit 1; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
if [ -d "$source" ]; then game=$source/wreckyard
else tar -xzf "$source" -C "$tmp"; game=$(echo "$tmp"/wreckyard-*/wreckyard); fi
[ -x "$game" ] || { echo "start-time: no wreckyard launcher in $source" >&2; exit 1; }

times=()
for i in $(seq 0 "$runs"); do
  [ -n "$fresh" ] && rm -rf "$tmp/data"
  began=$(date +%s%N)
  "$game" --data-dir "$tmp/data" --frames 1 >/dev/null 2>&1 || { echo "start-time: the game failed to start" >&2; exit 1; }
  ended=$(date +%s%N)
  [ "$i" = 0 ] || times+=($(( (ended - began) / 1000000 )))
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
n=${#sorted[@]}
printf 'start to first frame, %s starts%s: min %d ms, median %d ms, max %d ms\n' "$n" "${fresh:+ (fresh data folder each)}" \
  "${sorted[0]}" "${sorted[$((n / 2))]}" "${sorted[$((n - 1))]}"
