#!/usr/bin/env bash
# Makes the linux-x64 release archive, unpacks it into a fresh folder and plays one song through with auto-play,
# headless, in an empty environment (env -i): no dotnet on the PATH, no SDK, no DOTNET_ROOT, a home of its own.
# Exits non-zero, saying why, when the build does not start, play or win, or its log does not name its version.
set -euo pipefail
cd "$(dirname "$0")/.."

started=$SECONDS
build/release.sh linux-x64
version=$(dotnet msbuild src/Arrowsong/Arrowsong.csproj -getProperty:Version)
archive=out/release/arrowsong-$version-linux-x64.tar.gz

fresh=$(mktemp -d)
trap 'rm -rf "$fresh"' EXIT
mkdir -p "$fresh/home" "$fresh/empty-path"
tar -C "$fresh" -xzf "$archive"
game=$fresh/arrowsong-$version-linux-x64/arrowsong
data=$fresh/data

fail() { echo "check-linux: $*" >&2; exit 1; }
# the player's machine: nothing of this one's environment, and a PATH with nothing on it
bare() { env -i HOME="$fresh/home" PATH="$fresh/empty-path" LANG=C.UTF-8 "$@"; }

bare sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is on the bare PATH; the check would prove nothing"

printed=$(bare "$game" --version) || fail "--version failed"
echo "check-linux: --version: $printed"
case $printed in "$version"*) ;; *) fail "--version printed '$printed', not version $version" ;; esac

bare "$game" content build --songs 1 --data-dir "$data" >/dev/null 2>"$fresh/build.err" || { cat "$fresh/build.err" >&2; fail "content build failed"; }
result=$(bare "$game" play --song Tutorial --autoplay --headless --json --data-dir "$data" 2>"$fresh/play.err") \
  || { cat "$fresh/play.err" >&2; fail "the auto-played song did not finish"; }
echo "check-linux: play: $result"
case $result in *'"result":"win"'*) ;; *) fail "the auto-played song was not won" ;; esac

first=$(head -n 1 "$data/logs/arrowsong.log")
case $first in *"Arrowsong $printed on linux-x64"*) ;; *) fail "the log's first line is '$first'" ;; esac
echo "check-linux: log: $first"
echo "check-linux: passed in $((SECONDS - started)) s"
